using System.Numerics;
using Vitaro.Engine.Rendering;
using Vitaro.Engine.Text;
using Vitaro.Engine.UI;
using Vitaro.Mascot;
using Vitaro.Social;
using Vitaro.Engine.Core;
using Vitaro.Engine.UI.Layout;

namespace Vitaro.Layout;

/// <summary>
/// Sharing: the share card that its own camera renders into a picture, the invitation popup and
/// the desktop's in-app share sheet.
/// </summary>
public static class ShareLayout
{
    public const float cardSize = 768;
    public const int pictureSize = 1080;
    public const string stageName = "ShareStage";

    /// <summary>The share card under its camera (inactive until a share renders it) and the <see cref="ShareBtn"/> that uses it.</summary>
    public static ShareBtn BuildStage(RectTransform parent)
    {
        var holder = Widgets.Node(parent, stageName);
        Widgets.Pin(holder.transform, new Vector2(0, 0), 0, 0);
        var share = holder.AddComponent<ShareBtn>();

        var camObj = Widgets.Node(holder.transform, "ShareCamera");
        Widgets.Pin(camObj.transform, new Vector2(0, 0), cardSize, cardSize, new Vector2(-2 * cardSize, 0));
        var cam = camObj.AddComponent<Camera>();
        cam.backgroundColor = Style.brand;
        cam.targetTexture = new RenderTexture(pictureSize, pictureSize, "share picture");
        share.basetexture = cam.targetTexture;
        share.screenshotCam = cam;
        Card(camObj.transform);
        camObj.SetActive(false);
        return share;
    }

    // The shared picture is a fixed-size image that others see: it looks the same at every text size
    // (at 200 % the tagline ran under the badges).
    const float taglineSize = 36, claimSize = 30;

    static void Card(RectTransform root)
    {
        var bg = Widgets.Panel(root, "background", Style.brand, 0);
        Widgets.Stretch(bg.transform);
        var glow = Widgets.Picture(root, "glow", Widgets.circle, Style.brandLight with { a = 0.18f });
        Widgets.Pin(glow.transform, new Vector2(1, 1), 560, 560, new Vector2(180, 160));
        var glow2 = Widgets.Picture(root, "glow2", Widgets.circle, Style.brandLight with { a = 0.12f });
        Widgets.Pin(glow2.transform, new Vector2(0, 0), 420, 420, new Vector2(-140, -140));

        var name = Widgets.PlainText(root, "name", "Vitaro", 112, Style.textOnColor, true, TextAlignment.Left);
        name.wordWrap = false;
        Widgets.TopBand(name.transform, 72, 150, 64, 64);
        var tagline = Widgets.Label(root, "tagline", "SHARE_CARD_TAGLINE", taglineSize, Style.textOnColor, false, TextAlignment.Left);
        Widgets.TopBand(tagline.transform, 236, 150, 64, 330);

        var mascotFrame = Widgets.Picture(root, "mascotFrame", Widgets.circle, Style.card);
        Widgets.Pin(mascotFrame.transform, new Vector2(1, 0), 300, 300, new Vector2(-56, 210));
        var mascot = Widgets.Node(mascotFrame.transform, "mascot").AddComponent<RawImage>();
        mascot.raycastTarget = false;
        Widgets.Pin(mascot.transform, new Vector2(0.5f, 0), 260, 325, new Vector2(0, 8));
        mascotFrame.gameObject.AddComponent<ShareCardMascot>().image = mascot;

        var badges = Widgets.Node(root, "badges");
        Widgets.Pin(badges.transform, new Vector2(0, 0), 400, 120, new Vector2(64, 260));
        var row = badges.AddComponent<HorizontalLayoutGroup>();
        row.spacing = 20;
        row.childAlignment = TextAnchor.MiddleLeft;
        row.childControlWidth = row.childControlHeight = true;
        row.childForceExpandWidth = row.childForceExpandHeight = false;
        foreach (var (icon, color) in new[] { (Icons.medal, Style.gold), (Icons.star, Style.silver), (MenuIcons.diamond, Style.diamond) })
        {
            var disc = Widgets.Picture(badges.transform, "badge", Widgets.circle, Style.card);
            var size = disc.gameObject.AddComponent<LayoutElement>();
            size.preferredWidth = size.preferredHeight = size.minWidth = size.minHeight = 96;
            var glyph = Widgets.Picture(disc.transform, "icon", icon, color);
            Widgets.Centered(glyph.transform, 60, 60);
        }

        var footer = Widgets.Panel(root, "footer", Style.card, 0);
        Widgets.BottomBand(footer.transform, 0, 150);
        var claim = Widgets.Label(footer.transform, "claim", "SHARE_CARD_CLAIM", claimSize, Style.brand, true, TextAlignment.Left);
        claim.verticalAlignment = TextVerticalAlignment.Middle;
        Widgets.Stretch(claim.transform, 64, 0, 64, 0);
    }

    /// <summary>The invitation: a text, the share button and a close button.</summary>
    public static InviteFriendsPopup BuildInvitePopup(RectTransform parent, ShareBtn share)
    {
        var f = PopupLayout.MakeFrame(parent, nameof(InviteFriendsPopup));
        var col = f.column.transform;
        var picture = Widgets.Picture(col, "icon", MenuIcons.friends, Style.brand);
        var size = picture.gameObject.AddComponent<LayoutElement>();
        size.preferredHeight = 96;
        picture.preserveAspect = true;
        PopupLayout.Title(col, "INVITE_TITLE");
        var text = PopupLayout.Body(col);
        var shareButton = Widgets.PrimaryButton(col, "share", "", null);
        var close = Widgets.SecondaryButton(col, "close", "POPUP_CLOSE", null);
        var popup = f.root.AddComponent<InviteFriendsPopup>();
        popup.share = share;
        popup.background = f.dim;
        popup.popupText = text;
        popup.button = shareButton.targetGraphic;
        popup.btnText = shareButton.transform.Find("label")!.GetComponent<Text>();
        popup.shareButton = shareButton;
        popup.closeButton = close;
        popup.graphics.AddRange(PopupLayout.Faces(f, text, shareButton.targetGraphic, popup.btnText));
        return popup;
    }

    /// <summary>The in-app share sheet: picture, text with the link, copy and folder buttons.</summary>
    public static ShareSheet BuildShareSheet(RectTransform parent)
    {
        var f = PopupLayout.MakeFrame(parent, nameof(ShareSheet));
        var col = f.column.transform;
        var title = PopupLayout.Title(col, "");
        var frame = Widgets.Node(col, "pictureFrame");
        Widgets.Height(frame.transform, 360);
        var picture = Widgets.Node(frame.transform, "picture").AddComponent<RawImage>();
        picture.raycastTarget = false;
        Widgets.Centered(picture.transform, 360, 360);
        var text = Widgets.Label(col, "shareText", "", Style.small, Style.textPrimary, false, TextAlignment.Center);
        text.text = " ";
        var path = Widgets.Label(col, "sharePath", "", Style.caption, Style.textSecondary, false, TextAlignment.Center);
        path.text = " ";
        var copyText = Widgets.PrimaryButton(col, "copyText", "SHARE_COPY_TEXT", null);
        var copyPicture = Widgets.SecondaryButton(col, "copyPicture", "SHARE_COPY_PICTURE", null);
        var openFolder = Widgets.SecondaryButton(col, "openFolder", "SHARE_OPEN_FOLDER", null);
        var feedback = Widgets.Label(col, "shareFeedback", "", Style.small, Style.right, true, TextAlignment.Center);
        feedback.text = " ";
        var close = Widgets.IconButton(f.card.root, "close", Icons.close, null, Style.textSecondary);
        (close.GetComponent<LayoutElement>() ?? close.gameObject.AddComponent<LayoutElement>()).ignoreLayout = true;
        Widgets.Pin(close.transform, new Vector2(1, 1), Style.tapTarget, Style.tapTarget, new Vector2(-4, -4));

        var sheet = f.root.AddComponent<ShareSheet>();
        sheet.title = title;
        sheet.picture = picture;
        sheet.popupText = text;
        sheet.pathText = path;
        sheet.feedback = feedback;
        sheet.copyTextBtn = copyText;
        sheet.copyPictureBtn = copyPicture;
        sheet.openFolderBtn = openFolder;
        sheet.closeBtn = close;
        sheet.graphics.AddRange(PopupLayout.Faces(f));
        sheet.graphics.Add(f.dim);
        return sheet;
    }

    /// <summary>A share button for a screen: the share icon that sends <paramref name="shareInfo"/> as the analytics value.</summary>
    public static Button ShareButton(RectTransform parent, string shareInfo)
    {
        var button = Widgets.IconButton(parent, "share", Icons.share, null, Style.textPrimary);
        button.onClick.AddListener(() => UiLayout.FindPopup<ShareBtn>()?.Share(shareInfo));
        return button;
    }
}

/// <summary>Puts the active mascot's picture on the share card whenever the card is rendered.</summary>
public sealed class ShareCardMascot : Component
{
    public RawImage? image;

    protected override void OnEnable()
    {
        if (image == null)
            return;
        var handler = CharacterHandler.Instance;
        var texture = handler != null && handler.activeChar >= 0 && handler.activeChar < handler.chars.Length
            ? handler.chars[handler.activeChar].targetTexture
            : null;
        image.texture = texture;
        image.gameObject.SetActive(texture != null);
    }
}
