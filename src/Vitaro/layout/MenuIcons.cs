using System.Numerics;
using Vitaro.Engine.UI;

using static Vitaro.Layout.IconStrokes;

namespace Vitaro.Layout;

/// <summary>The icons of the main menu, the section screen and the download list (24-unit grid, y down).</summary>
public static class MenuIcons
{
    public static readonly Sprite calendar = Lines("icon-calendar",
        [P(4, 6), P(20, 6), P(20, 20), P(4, 20), P(4, 6)], [P(4, 10), P(20, 10)], [P(8, 3), P(8, 7)], [P(16, 3), P(16, 7)]);
    public static readonly Sprite play = Sprite.Icon([[P(8, 5), P(19, 12), P(8, 19), P(8, 5)]], stroke,
        [[P(8, 5), P(19, 12), P(8, 19)]], "icon-play");
    public static readonly Sprite download = Lines("icon-download", [P(12, 4), P(12, 15)], [P(7, 10.5f), P(12, 15.5f), P(17, 10.5f)], [P(5, 20), P(19, 20)]);
    public static readonly Sprite update = Lines("icon-update",
        Arc(12, 12, 7, 200, 350), [P(16.5f, 5.5f), P(19, 9.6f), P(14.6f, 10.5f)],
        Arc(12, 12, 7, 20, 170), [P(7.5f, 18.5f), P(5, 14.4f), P(9.4f, 13.5f)]);
    public static readonly Sprite delete = Lines("icon-delete",
        [P(4, 7), P(20, 7)], [P(9, 7), P(9, 4), P(15, 4), P(15, 7)], [P(6, 7), P(7, 20), P(17, 20), P(18, 7)], [P(10, 11), P(10, 16)], [P(14, 11), P(14, 16)]);
    public static readonly Sprite diamond = Sprite.Icon([[P(7, 4), P(17, 4), P(21, 9), P(12, 20), P(3, 9), P(7, 4)]], stroke,
        [[P(7, 4), P(17, 4), P(21, 9), P(12, 20), P(3, 9)]], "icon-diamond");
    public static readonly Sprite friends = Lines("icon-friends",
        Arc(9, 8, 3.5f, 0, 360, 20), [P(2, 20), P(3, 16), P(6, 13.5f), P(12, 13.5f), P(15, 16), P(16, 20)],
        Arc(17, 8.5f, 3, -90, 120, 12), [P(17.5f, 13.5f), P(20, 15), P(22, 19)]);
    public static readonly Sprite wardrobe = Lines("icon-wardrobe",
        [P(12, 8), P(12, 6), P(14, 4.5f), P(12, 3), P(10.5f, 4.2f)], [P(12, 8), P(2.5f, 16), P(3.5f, 18), P(20.5f, 18), P(21.5f, 16), P(12, 8)]);
    public static readonly Sprite filter = Lines("icon-filter", [P(3, 5), P(21, 5), P(14, 13), P(14, 20), P(10, 18), P(10, 13), P(3, 5)]);
    public static readonly Sprite sort = Lines("icon-sort", [P(7, 4), P(7, 20)], [P(3, 16), P(7, 20), P(11, 16)], [P(17, 20), P(17, 4)], [P(13, 8), P(17, 4), P(21, 8)]);
    public static readonly Sprite arrowUp = Lines("icon-arrow-up", [P(12, 20), P(12, 4)], [P(6, 10), P(12, 4), P(18, 10)]);
    public static readonly Sprite arrowDown = Lines("icon-arrow-down", [P(12, 4), P(12, 20)], [P(6, 14), P(12, 20), P(18, 14)]);
    public static readonly Sprite check = Lines("icon-check", [P(5, 12.5f), P(10, 17), P(19, 7)]);
    public static readonly Sprite cross = Lines("icon-cross", [P(6, 6), P(18, 18)], [P(18, 6), P(6, 18)]);
    public static readonly Sprite certificate = Lines("icon-certificate",
        [P(4, 4), P(20, 4), P(20, 16), P(14, 16)], [P(10, 16), P(4, 16), P(4, 4)], [P(8, 8), P(16, 8)], [P(8, 11), P(13, 11)],
        Arc(12, 16, 2.5f, 0, 360, 16), [P(10.5f, 18), P(10, 22), P(12, 21), P(14, 22), P(13.5f, 18)]);
}
