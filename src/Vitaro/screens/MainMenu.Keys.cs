using Vitaro.Engine.Input;
using Vitaro.Engine.UI;
using Vitaro.Ui;
using Vitaro.Engine.Core;

namespace Vitaro.Screens;

// Keys of the tile pages: PageUp/PageDown turn the page; Left/Right past the edge column of a page
// turn it too and keep the focus in the same row.
public sealed partial class MainMenu
{
    /// <summary>Tiles per row on a page.</summary>
    public const int tilesPerRow = 2;

    GameObject? focusLastFrame;

    void PageKeys()
    {
        var es = Vitaro.Engine.UI.EventSystem.current;
        var before = focusLastFrame;
        focusLastFrame = es.currentSelectedGameObject;
        if (!es.enabled || es.topModal != null || es.modalThisFrame != null || UISystem.actualScreen != id || numPages < 2)
            return;
        int per = Math.Max(1, sectionsPerPage);
        int focused = before == null ? -1 : sectionButtons.FindIndex(b => b && b.gameObject == before);
        foreach (var press in InputSystem.frame.keys)
        {
            int page = actPage, slot = focused >= 0 ? focused % per : -1;
            switch (press.key)
            {
                case Key.PageDown: page++; break;
                case Key.PageUp: page--; break;
                case Key.Right when focused >= 0 && (slot % tilesPerRow == tilesPerRow - 1 || focused == sectionButtons.Count - 1): page++; break;
                case Key.Left when focused >= 0 && slot % tilesPerRow == 0: page--; break;
                default: continue;
            }
            if (page < 0 || page >= numPages || page == actPage)
                continue;
            bool forward = page > actPage;
            actPage = page;
            UpdatePageDots();
            // The same row on the new page: its first tile going right, its last going left.
            int row = slot < 0 ? 0 : slot / tilesPerRow;
            int target = page * per + row * tilesPerRow + (forward ? 0 : tilesPerRow - 1);
            target = Math.Clamp(target, page * per, Math.Min(sectionButtons.Count, (page + 1) * per) - 1);
            if (target >= 0 && target < sectionButtons.Count && sectionButtons[target].btn is { } b)
                es.FocusWithKeyboard(b);
            focusLastFrame = es.currentSelectedGameObject;
        }
    }
}
