using Vitaro.App.Automation;
using Vitaro.Engine.Input;
using Vitaro.Engine.Rendering;
using Vitaro.Social;
using Vitaro.Storage;
using Vitaro.Tests.Support;
using Vitaro.Tests.Ui;
using Vitaro.Layout;
using Vitaro.Loca;
using Vitaro.Ui;

namespace Vitaro.Tests.Social;

/// <summary>Paints each frame on the CPU, so the picture a camera rendered can be read back without a GPU.</summary>
public sealed class PaintingBackend : IRenderBackend
{
    private readonly PreviewRenderer painter = new();
    private PixelImage screen = new(1, 1, new byte[4]);

    public void Execute(DrawList list, int screenWidth, int screenHeight)
    {
        // Only frames with a camera pass are painted (and then at a small screen size): the tests read render textures.
        foreach (ref readonly var cmd in list.Commands)
            if (cmd.kind == DrawCommandKind.BeginTarget)
            {
                screen = painter.Render(list, 64, 64);
                return;
            }
    }

    public PixelImage ReadPixels(RenderTexture target) =>
        painter.Target(target) ?? new PixelImage(target.width, target.height, new byte[target.width * target.height * 4]);

    public PixelImage ReadScreen() => screen;
}

/// <summary>Sharing: the picture its camera renders, the saved file, the event and the in-app sheet; the invitation popup.</summary>
[Collection("app-state")]
public sealed class ShareTests : IDisposable
{
    private readonly UiEnv env = new(withServer: true);
    private readonly IRenderBackend? previousBackend;

    public ShareTests()
    {
        env.Build();
        env.Settle(2);
        previousBackend = Graphics.backend;
        Graphics.backend = new PaintingBackend();
    }

    public void Dispose()
    {
        Graphics.backend = previousBackend;
        env.Dispose();
    }

    private static string SharePath => Path.Combine(StorageHandler.storageDirectory, "images", "share", FileHandler.shareFileName);

    private ShareSheet Share(string info)
    {
        var sheet = env.Popup<ShareSheet>();
        sheet.Hide(true);
        env.Popup<ShareBtn>().Share(info);
        Assert.True(env.App.StepUntil(() => sheet.show), "the share sheet");
        return sheet;
    }

    /// <summary>The share of pixels within a few steps of <paramref name="c"/>.</summary>
    private static double Fraction(PngReader.Image image, Color c)
    {
        var want = Color32.From(c);
        int hits = 0, n = image.width * image.height;
        for (int i = 0; i < n; i++)
        {
            int o = i * 4;
            if (Math.Abs(image.rgba[o] - want.r) < 6 && Math.Abs(image.rgba[o + 1] - want.g) < 6 && Math.Abs(image.rgba[o + 2] - want.b) < 6)
                hits++;
        }
        return (double)hits / n;
    }

    [Fact]
    public void Sharing_saves_a_real_picture_logs_the_event_and_a_second_share_replaces_it()
    {
        var share = env.Popup<ShareBtn>();
        var sheet = Share("Certificates");

        Assert.Equal(Path.GetFullPath(SharePath), Path.GetFullPath(share.lastPath));
        var first = File.ReadAllBytes(SharePath);
        var picture = PngReader.Read(first);
        Assert.Equal((1080, 1080), (picture.width, picture.height));
        // The share card: the brand colour fills most of it, the white footer and badges the rest.
        Assert.True(Fraction(picture, Style.brand) > 0.3, "mostly brand colour");
        Assert.True(Fraction(picture, Style.card) > 0.1, "white footer and badges");
        Assert.False(share.screenshotCam!.gameObject.activeSelf);
        Assert.Contains("SocialShare Share=Certificates", env.Net!.Analytics.events);

        Assert.Equal(LocaManager.GetString("Share.TEXT") + " " + share.LINK, sheet.shownText);
        Assert.Equal("Vitaro", sheet.title!.text);
        Assert.Equal(share.lastPath, sheet.pathText!.text);
        Assert.NotNull(sheet.picture!.texture);
        Assert.Equal(first, sheet.picture.texture!.pngBytes);
        sheet.CopyText();
        Assert.Equal(sheet.shownText, Clipboard.service.GetText());

        // Without a picture clipboard on this desktop the path goes to the clipboard instead.
        AppServices.runShareTool = (_, _) => false;
        try
        {
            sheet.CopyPicture();
            Assert.Equal(share.lastPath, Clipboard.service.GetText());
            Assert.Equal(LocaManager.GetString("SHARE_PATH_COPIED"), sheet.feedback!.text);
        }
        finally
        {
            AppServices.runShareTool = DesktopShareTools.Run;
        }

        File.WriteAllBytes(SharePath, [1, 2, 3]);
        Share("Invite");
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(SharePath)!));
        Assert.Equal(first, File.ReadAllBytes(SharePath));
        Assert.Contains("SocialShare Share=Invite", env.Net.Analytics.events);
    }

    [Fact]
    public void The_invitation_shares_with_its_text_id_and_takes_the_back_key_only_while_shown()
    {
        var popup = env.Popup<InviteFriendsPopup>();
        Assert.Same(popup, env.Ui.invPopup);
        UISystem.ShowInvitePopup();
        Assert.True(popup.show);
        Assert.Equal("INVITE_FRIENDS_POPUP", popup.requestBtnTxt);
        Assert.Equal(LocaManager.GetString("INVITE_FRIENDS_POPUP"), popup.popupText!.text);
        Assert.Equal(LocaManager.GetString("INVITE_FRIENDS_POPUP_BTN"), popup.btnText!.text);
        // A frame of 0.1 s moves the fade by a fifth.
        env.Host.Step(5, 0.1f);
        Assert.True(popup.counter >= 1f);

        popup.shareButton!.onClick.Invoke();
        Assert.False(popup.show);
        Assert.Equal("", popup.requestBtnTxt);
        Assert.True(env.App.StepUntil(() => env.Popup<ShareSheet>().show), "the share sheet");
        Assert.Contains("SocialShare Share=INVITE_FRIENDS_POPUP", env.Net!.Analytics.events);
        // Within 30 days the invitation does not come back.
        UISystem.ShowInvitePopup();
        Assert.False(popup.show);

        UISystem.ShowCoronaPopup();
        Assert.True(popup.OnBackButton());
        Assert.False(popup.show);
        Assert.False(popup.OnBackButton());
    }
}
