using System.Numerics;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Social;
using Vitaro.Ui;
using Vitaro.Engine.Core;
using Vitaro.Engine.Rendering;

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
    const float textLeft = Style.cardPadding + faceSize + Style.gap;
    const float starsWidth = 212;
    const float starsRight = Style.tapTarget + 8;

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

        var faceBg = Widgets.Panel(r, "lumoBg", Style.brandLight, faceSize / 2);
        Widgets.Pin(faceBg.transform, new Vector2(0, 0.5f), faceSize, faceSize, new Vector2(Style.cardPadding - 4, 0));
        faceBg.raycastTarget = false;
        var lumo = Widgets.Picture(faceBg.transform, "lumo", defaultFace, Style.brand);
        Widgets.Centered(lumo.transform, 64, 64);

        // Name (or team name) over the place and, for friends, their team.
        var nick = Widgets.ValueText(r, "nickName", "", Style.body, Style.textPrimary, true, TextAlignment.Left);
        Widgets.Pin(nick.transform, new Vector2(0, 1), 260, 40, new Vector2(textLeft, -18));
        row.nickName = nick;
        var team = Widgets.ValueText(r, "teamName", "", Style.body, Style.textPrimary, true, TextAlignment.Left);
        Widgets.Pin(team.transform, new Vector2(0, 1), 470, 40, new Vector2(textLeft, -18));
        team.gameObject.SetActive(false);
        row.teamName = team;
        var placeParent = Widgets.Node(r, "placeParent");
        Widgets.Pin(placeParent.transform, new Vector2(0, 1), 260, 32, new Vector2(textLeft, -60));
        var placeIcon = Widgets.Picture(placeParent.transform, "icon", SocialIcons.place, Style.textSecondary);
        Widgets.Pin(placeIcon.transform, new Vector2(0, 0.5f), 24, 24);
        var place = Widgets.ValueText(placeParent.transform, "place", "", Style.small, Style.textSecondary, false, TextAlignment.Left);
        Widgets.Stretch(place.transform, 30, 0, 0, 0);
        row.placeParent = placeParent;
        row.place = place;
        var homeParent = Widgets.Node(r, "homeParent");
        Widgets.Pin(homeParent.transform, new Vector2(0, 1), 260, 30, new Vector2(textLeft, -94));
        var homeIcon = Widgets.Picture(homeParent.transform, "icon", SocialIcons.team, Style.brand);
        Widgets.Pin(homeIcon.transform, new Vector2(0, 0.5f), 24, 24);
        var home = Widgets.ValueText(homeParent.transform, "home", "", Style.caption, Style.brand, true, TextAlignment.Left);
        Widgets.Stretch(home.transform, 30, 0, 0, 0);
        homeParent.SetActive(false);
        row.homeParent = homeParent;
        row.home = home;
        var userParent = Widgets.Node(r, "userParent");
        userParent.SetActive(false);
        row.userParent = userParent;

        var teamFace = border.gameObject.AddComponent<TeamRowFace>();
        teamFace.row = row;
        teamFace.face = lumo;
        teamFace.userFace = defaultFace;

        var stars = Stars(r);
        row.startsParent = stars.gameObject;
        row.progresshandler = stars;
        stars.lumo = lumo;

        row.removeFriend = Widgets.IconButton(r, "removeFriend", SocialIcons.removePerson, null, Style.textSecondary);
        Widgets.Pin(row.removeFriend.transform, new Vector2(1, 0.5f), Style.tapTarget, Style.tapTarget, new Vector2(-4, 0));
        row.removeFriend.gameObject.SetActive(false);
        row.AddFriend = AddButton(r);
        row.SendRequest = Widgets.IconButton(r, "sendRequest", SocialIcons.addPerson, null, Style.brand);
        row.SendRequest.gameObject.SetActive(false);
        row.friends = FriendMarker(r);
        var ring = Widgets.Picture(r, "loadingIndicator", ScreenKit.ring, Style.brand);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        Widgets.Pin(ring.transform, new Vector2(1, 0.5f), 56, 56, new Vector2(-Style.cardPadding - 16, 0));
        ring.gameObject.AddComponent<LoadingIndicator>().indicator = ring;
        ring.gameObject.SetActive(false);
        row.loadingIndicator = ring.gameObject;
        return border.gameObject;
    }

    static Button AddButton(RectTransform r)
    {
        var add = Widgets.Panel(r, "addFriend", Style.brand, 28);
        Widgets.Pin(add.transform, new Vector2(1, 0.5f), 88, 56, new Vector2(-Style.cardPadding, 0));
        var button = add.gameObject.AddComponent<Button>();
        button.targetGraphic = add;
        var icon = Widgets.Picture(add.transform, "icon", SocialIcons.addPerson, Style.textOnColor);
        Widgets.Centered(icon.transform, 36, 36);
        add.gameObject.SetActive(false);
        return button;
    }

    static GameObject FriendMarker(RectTransform r)
    {
        var marker = Widgets.Panel(r, "friends", Style.brandLight, 28);
        Widgets.Pin(marker.transform, new Vector2(1, 0.5f), 190, 56, new Vector2(-Style.cardPadding, 0));
        marker.raycastTarget = false;
        var check = Widgets.Picture(marker.transform, "icon", Icons.check, Style.brand);
        Widgets.Pin(check.transform, new Vector2(0, 0.5f), 30, 30, new Vector2(16, 0));
        var label = Widgets.Label(marker.transform, "label", "FRIEND_IS_FRIEND", Style.caption, Style.brand, true);
        label.verticalAlignment = TextVerticalAlignment.Middle;
        label.wordWrap = false;
        Widgets.Stretch(label.transform, 54, 0, 12, 0);
        marker.gameObject.SetActive(false);
        return marker.gameObject;
    }

    /// <summary>The star-class summary: one bar whose coloured parts are stacked fills, and the four counts.</summary>
    public static ProgressDisplay Stars(RectTransform parent)
    {
        var go = Widgets.Node(parent, "stars");
        Widgets.Pin(go.transform, new Vector2(1, 0.5f), starsWidth, 84, new Vector2(-starsRight, 0));
        var display = go.AddComponent<ProgressDisplay>();
        var track = Widgets.Panel(go.transform, "track", Style.background, 8);
        Widgets.TopBand(track.transform, 8, 16);
        track.raycastTarget = false;
        // Drawn back to front: the widest (cumulative) fill first, gold last and on top.
        display.emptyPerc = Fill(track.transform, "emptyPerc", Style.empty);
        display.bronzePerc = Fill(track.transform, "bronzePerc", Style.bronze);
        display.silverPerc = Fill(track.transform, "silverPerc", Style.silver);
        display.goldPerc = Fill(track.transform, "goldPerc", Style.gold);
        display.goldCount = Count(go.transform, 0, Style.gold, Icons.star);
        display.silverCount = Count(go.transform, 1, Style.silver, Icons.star);
        display.bronzeCount = Count(go.transform, 2, Style.bronze, Icons.star);
        display.emptyCount = Count(go.transform, 3, Style.empty, Icons.star);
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
        float w = starsWidth / 4;
        var cell = Widgets.Node(parent, "count" + index);
        Widgets.Pin(cell.transform, new Vector2(0, 0), w, 44, new Vector2(index * w, 6));
        var star = Widgets.Picture(cell.transform, "star", icon, color);
        Widgets.Pin(star.transform, new Vector2(0, 0.5f), 24, 24, new Vector2(2, 0));
        var text = Widgets.ValueText(cell.transform, "value", "0", Style.small, Style.textPrimary, true, TextAlignment.Left);
        Widgets.Stretch(text.transform, 28, 0, 0, 0);
        return text;
    }

    /// <summary>A friend request: who asks, from where, and accept / reject.</summary>
    public static GameObject RequestRow()
    {
        var card = Widgets.Panel(null!, "requestRow", Style.card, Style.radiusCard - 4);
        Widgets.Height(card, requestHeight);
        var row = card.gameObject.AddComponent<FriendRequestElement>();
        var name = Widgets.ValueText(card.transform, "nameLabel", "", Style.body, Style.textPrimary, true, TextAlignment.Left);
        Widgets.Pin(name.transform, new Vector2(0, 1), 330, 40, new Vector2(Style.cardPadding, -16));
        var plz = Widgets.ValueText(card.transform, "plzLabel", "", Style.small, Style.textSecondary, false, TextAlignment.Left);
        Widgets.Pin(plz.transform, new Vector2(0, 0), 90, 36, new Vector2(Style.cardPadding, 18));
        var city = Widgets.ValueText(card.transform, "placeLabel", "", Style.small, Style.textSecondary, false, TextAlignment.Left);
        Widgets.Pin(city.transform, new Vector2(0, 0), 240, 36, new Vector2(Style.cardPadding + 90, 18));
        row.nameLabel = name;
        row.plzLabel = plz;
        row.placeLabel = city;
        row.reject = SmallButton(card.transform, "reject", "FRIEND_REJECT", Style.brandLight, Style.brand, 160 + Style.gap + Style.cardPadding - 8);
        row.accept = SmallButton(card.transform, "accept", "FRIEND_ACCEPT", Style.brand, Style.textOnColor, Style.cardPadding - 8);
        return card.gameObject;
    }

    static Button SmallButton(RectTransform parent, string name, string locaId, Color fill, Color ink, float right)
    {
        var face = Widgets.Panel(parent, name, fill, Style.radiusButton);
        Widgets.Pin(face.transform, new Vector2(1, 0.5f), 160, 72, new Vector2(-right, 0));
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
