using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Social;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>
/// The row templates of the social lists: a user or team row (mascot face, name, place, team,
/// star classes, the row's buttons) and a friend-request row with accept and reject.
/// </summary>
public static class SocialRowLayout
{
    public const float rowHeight = 140;
    public const float requestHeight = 120;
    const float faceSize = 84;
    const float starsWidth = 212;
    /// <summary>The tap target's margin to the face's edge: its icon ends at the card padding.</summary>
    const float endInset = Style.cardPadding - (Style.tapTarget - Widgets.iconSize) / 2;
    /// <summary>How far a coloured control stands in from the end of a tap target, so it ends where the icons do.</summary>
    const float panelInset = (Style.tapTarget - Widgets.iconSize) / 2;

    public static readonly Sprite regularBorder = Sprite.RoundedRect(Style.radiusCard, "row-border");
    public static readonly Sprite specialBorder = Sprite.RoundedRect(Style.radiusCard, "row-border-own");
    /// <summary>The face of a row that shows no progress (search results): a calm one, not the grumpy "no progress" face.</summary>
    static readonly Sprite defaultFace = MascotExpressions.For(CharType.Lumo)[1]!;

    /// <summary>A user or team row; every optional part starts hidden, the show paths switch on what they use.</summary>
    public static GameObject Row()
    {
        var border = new GameObject("socialRow").AddComponent<Image>();
        border.sprite = regularBorder;
        border.color = Style.divider;
        Widgets.Height(border, rowHeight);
        var tint = border.gameObject.AddComponent<BorderTint>();
        tint.image = border;
        var face = Widgets.Panel(border.transform, "face", Style.card, Style.radiusCard - 2);
        Widgets.Stretch(face.transform, 3, 3, 3, 3);
        face.raycastTarget = false;
        var button = border.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.interactable = false;
        // Only team rows are clickable; the others must not look disabled.
        var colors = button.colors;
        colors.disabledColor = Color.white;
        button.colors = colors;
        var row = border.gameObject.AddComponent<SocialElement>();
        row.border = border;
        row.regularBorder = regularBorder;
        row.specialBorder = specialBorder;
        row.Button = button;
        var r = face.transform;
        // One line across the face: the mascot's circle, the texts taking what is left, the star
        // summary and the row's button at the end. The end is one tap target wide at least, so the
        // stars line up in every row whether or not it has a button.
        var line = Widgets.Row(r, "line", 0, new RectOffset(Style.cardPadding - 4, endInset, 0, 0)).transform;

        var faceBg = Widgets.Panel(line, "lumoBg", Style.brandLight, faceSize / 2);
        Widgets.Size(faceBg, faceSize, faceSize);
        faceBg.raycastTarget = false;
        var lumo = Widgets.Picture(faceBg.transform, "lumo", defaultFace, Style.brand);
        Widgets.Centered(lumo.transform, 64, 64);
        Widgets.Spacer(line, Style.gap + 4);

        // Name (or team name) over the place and, for friends, their team.
        var texts = Widgets.Column(line, "texts", 2, new RectOffset(0, 0, 18, 0));
        Widgets.Expand(texts);
        var nick = Widgets.ValueText(texts.transform, "nickName", "", Style.body, Style.textPrimary, true, TextAlignment.Left);
        Widgets.Height(nick, 40);
        row.nickName = nick;
        var team = Widgets.ValueText(texts.transform, "teamName", "", Style.body, Style.textPrimary, true, TextAlignment.Left);
        Widgets.Height(team, 40);
        team.gameObject.SetActive(false);
        row.teamName = team;
        var placeParent = IconLine(texts.transform, "placeParent", 32, SocialIcons.place, Style.textSecondary);
        var place = Widgets.ValueText(placeParent.transform, "place", "", Style.small, Style.textSecondary, false, TextAlignment.Left);
        Widgets.Expand(place);
        row.placeParent = placeParent.gameObject;
        row.place = place;
        var homeParent = IconLine(texts.transform, "homeParent", 30, SocialIcons.team, Style.brand);
        var home = Widgets.ValueText(homeParent.transform, "home", "", Style.caption, Style.brand, true, TextAlignment.Left);
        Widgets.Expand(home);
        homeParent.gameObject.SetActive(false);
        row.homeParent = homeParent.gameObject;
        row.home = home;
        var userParent = Widgets.Node(r, "userParent");
        userParent.SetActive(false);
        row.userParent = userParent;

        var teamFace = border.gameObject.AddComponent<TeamRowFace>();
        teamFace.row = row;
        teamFace.face = lumo;
        teamFace.userFace = defaultFace;

        Widgets.Spacer(line, 6);
        var stars = Stars(line);
        row.startsParent = stars.gameObject;
        row.progresshandler = stars;
        stars.lumo = lumo;
        Widgets.Spacer(line, 4);

        // At most one of these shows; the end keeps one tap target's width when none does.
        var end = Widgets.Row(line, "end", 0, default, TextAnchor.MiddleRight).transform;
        end.gameObject.AddComponent<LayoutElement>().minWidth = Style.tapTarget;
        row.removeFriend = Widgets.IconButton(end, "removeFriend", SocialIcons.removePerson, null, Style.textSecondary);
        row.removeFriend.gameObject.SetActive(false);
        row.AddFriend = AddButton(end);
        row.SendRequest = Widgets.IconButton(end, "sendRequest", SocialIcons.addPerson, null, Style.brand);
        row.SendRequest.gameObject.SetActive(false);
        row.friends = FriendMarker(end);
        var ringSlot = Widgets.Row(end, "loadingIndicator", 0, new RectOffset(0, panelInset, 0, 0), TextAnchor.MiddleCenter);
        // Where the add button was, while the request is on its way.
        Widgets.Width(ringSlot, Style.tapTarget + panelInset);
        var ring = Widgets.Picture(ringSlot.transform, "ring", ScreenKit.ring, Style.brand);
        Widgets.Size(ring, 56, 56);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ringSlot.gameObject.AddComponent<LoadingIndicator>().indicator = ring;
        ringSlot.gameObject.SetActive(false);
        row.loadingIndicator = ringSlot.gameObject;
        return border.gameObject;
    }

    /// <summary>A line of the row's texts: a small icon and, after it, the text the caller adds.</summary>
    static HorizontalLayoutGroup IconLine(RectTransform column, string name, float height, Sprite icon, Color tint)
    {
        var line = Widgets.Row(column, name, 6);
        Widgets.Height(line, height);
        var picture = Widgets.Picture(line.transform, "icon", icon, tint);
        Widgets.Size(picture, 24, 24);
        return line;
    }

    /// <summary>
    /// A coloured control at the end of the row, its face inset from the end like the remove
    /// button's icon inside its tap target. The named object is what the row shows and hides.
    /// </summary>
    static (HorizontalLayoutGroup slot, Image face) EndPanel(RectTransform end, string name, Color fill, float width, float height)
    {
        var slot = Widgets.Row(end, name, 0, new RectOffset(0, panelInset, 0, 0));
        var face = Widgets.Panel(slot.transform, "face", fill, 28);
        Widgets.Size(face, width, height);
        slot.gameObject.SetActive(false);
        return (slot, face);
    }

    static Button AddButton(RectTransform end)
    {
        var (slot, add) = EndPanel(end, "addFriend", Style.brand, 88, 56);
        var button = slot.gameObject.AddComponent<Button>();
        button.targetGraphic = add;
        var icon = Widgets.Picture(add.transform, "icon", SocialIcons.addPerson, Style.textOnColor);
        Widgets.Centered(icon.transform, 36, 36);
        return button;
    }

    static GameObject FriendMarker(RectTransform end)
    {
        var (slot, marker) = EndPanel(end, "friends", Style.brandLight, 190, 56);
        marker.raycastTarget = false;
        var content = Widgets.Row(marker.transform, "content", 8, new RectOffset(16, 12, 0, 0)).transform;
        var check = Widgets.Picture(content, "icon", Icons.check, Style.brand);
        Widgets.Size(check, 30, 30);
        var label = Widgets.Label(content, "label", "FRIEND_IS_FRIEND", Style.caption, Style.brand, true);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        label.wordWrap = false;
        Widgets.Expand(label);
        return slot.gameObject;
    }

    /// <summary>The star-class summary: one bar whose coloured parts are stacked fills, and the four counts.</summary>
    public static ProgressDisplay Stars(RectTransform parent)
    {
        var go = Widgets.Node(parent, "stars");
        Widgets.Size(go.transform, starsWidth, 84);
        var display = go.AddComponent<ProgressDisplay>();
        var track = Widgets.Panel(go.transform, "track", Style.background, 8);
        Widgets.TopBand(track.transform, 8, 16);
        track.raycastTarget = false;
        // Drawn back to front: the widest (cumulative) fill first, gold last and on top.
        display.emptyPerc = Fill(track.transform, "emptyPerc", Style.empty);
        display.bronzePerc = Fill(track.transform, "bronzePerc", Style.bronze);
        display.silverPerc = Fill(track.transform, "silverPerc", Style.silver);
        display.goldPerc = Fill(track.transform, "goldPerc", Style.gold);
        // The four counts in equal cells along the bottom, under the bar.
        var counts = Widgets.Row(go.transform, "counts", 0).transform;
        Widgets.BottomBand(counts, 6, 44);
        display.goldCount = Count(counts, 0, Style.gold, Icons.star);
        display.silverCount = Count(counts, 1, Style.silver, Icons.star);
        display.bronzeCount = Count(counts, 2, Style.bronze, Icons.star);
        display.emptyCount = Count(counts, 3, Style.empty, Icons.star);
        return display;
    }

    static Image Fill(RectTransform track, string name, Color color)
    {
        var fill = Widgets.Picture(track, name, Widgets.Rounded(8), color);
        Widgets.Stretch(fill.transform);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillOrigin = (int)Image.OriginHorizontal.Left;
        fill.fillAmount = 0;
        return fill;
    }

    static Text Count(RectTransform parent, int index, Color color, Sprite icon)
    {
        var cell = Widgets.Row(parent, "count" + index, 2, new RectOffset(2, 0, 0, 0));
        Widgets.Expand(cell);
        var star = Widgets.Picture(cell.transform, "star", icon, color);
        Widgets.Size(star, 24, 24);
        var text = Widgets.ValueText(cell.transform, "value", "0", Style.small, Style.textPrimary, true, TextAlignment.Left);
        Widgets.Expand(text);
        return text;
    }

    /// <summary>A friend request: who asks, from where, and accept / reject.</summary>
    public static GameObject RequestRow()
    {
        var card = Widgets.Panel(null!, "requestRow", Style.card, Style.radiusCard - 4);
        Widgets.Height(card, requestHeight);
        var row = card.gameObject.AddComponent<FriendRequestElement>();
        // Who asks over where from, then the two answers at the end.
        var line = Widgets.Row(card.transform, "line", Style.gap, new RectOffset(Style.cardPadding, Style.cardPadding - 8, 0, 0)).transform;
        var texts = Widgets.Column(line, "texts", 0, new RectOffset(0, 0, 16, 18));
        Widgets.Expand(texts);
        var name = Widgets.ValueText(texts.transform, "nameLabel", "", Style.body, Style.textPrimary, true, TextAlignment.Left);
        Widgets.Height(name, 40);
        Widgets.FlexibleSpace(texts.transform);
        var where = Widgets.Row(texts.transform, "where", 0);
        Widgets.Height(where, 36);
        var plz = Widgets.ValueText(where.transform, "plzLabel", "", Style.small, Style.textSecondary, false, TextAlignment.Left);
        Widgets.Width(plz, 90);
        Widgets.Fill(plz);
        var city = Widgets.ValueText(where.transform, "placeLabel", "", Style.small, Style.textSecondary, false, TextAlignment.Left);
        Widgets.Expand(city);
        row.nameLabel = name;
        row.plzLabel = plz;
        row.placeLabel = city;
        row.reject = SmallButton(line, "reject", "FRIEND_REJECT", Style.brandLight, Style.brand);
        row.accept = SmallButton(line, "accept", "FRIEND_ACCEPT", Style.brand, Style.textOnColor);
        return card.gameObject;
    }

    static Button SmallButton(RectTransform line, string name, string locaId, Color fill, Color ink)
    {
        var face = Widgets.Panel(line, name, fill, Style.radiusButton);
        Widgets.Size(face, 160, 72);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        var label = Widgets.Label(face.transform, "label", locaId, Style.small, ink, true, TextAlignment.Center);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        label.wordWrap = false;
        Widgets.Stretch(label.transform, 8, 0, 8, 0);
        return button;
    }
}

/// <summary>Colours a row's border by the sprite the row chose: teal for the user's own row or team, a hairline otherwise.</summary>
public sealed class BorderTint : Component
{
    public Image? image;
    Sprite? last;

    protected override void LateUpdate()
    {
        if (image == null || image.sprite == last)
            return;
        last = image.sprite;
        image.color = last == SocialRowLayout.specialBorder ? Style.brand : Style.divider;
    }
}

/// <summary>A team row shows the team sign where a user row shows the mascot's face.</summary>
public sealed class TeamRowFace : Component
{
    public SocialElement? row;
    public Image? face;
    public Sprite? userFace;

    protected override void LateUpdate()
    {
        if (row?.teamName == null || face == null)
            return;
        bool team = row.teamName.gameObject.activeSelf;
        if (team && face.sprite != SocialIcons.team)
            face.sprite = SocialIcons.team;
        else if (!team && face.sprite == SocialIcons.team)
            face.sprite = userFace;
    }
}
