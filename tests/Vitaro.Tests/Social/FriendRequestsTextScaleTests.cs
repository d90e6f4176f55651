using Vitaro.Engine.Core;
using Vitaro.Engine.UI;
using Vitaro.Layout;
using Vitaro.Net;
using Vitaro.Social;
using Vitaro.Tests.Layout;
using Vitaro.Tests.Ui;
using Vitaro.Ui;

namespace Vitaro.Tests.Social;

/// <summary>The friend requests above the friend list keep their heading whole at every text size.</summary>
[Collection("app-state")]
public sealed class FriendRequestsTextScaleTests
{
    [Theory]
    [InlineData("de", 0, 1f)]
    [InlineData("de", 0, 2f)]
    [InlineData("nl", 8, 2f)]
    public void The_requests_heading_and_a_request_keep_their_texts_whole_and_apart(string locale, int country, float scale)
    {
        Style.UseTextScale(scale);
        try
        {
            using var env = new UiEnv(locale);
            var screen = SocialLayoutSnapshotTests.AsleepSocialScreen(env, country);
            var friends = screen.area!.lists.First(e => e.mode == ListMode.Friends);
            friends.baseElement!.SetActive(true);
            var list = (FriendList)friends.list!;
            list.requestContent!.SetActive(true);
            var request = SocialRowLayout.RequestRow();
            request.transform.SetParent(list.requestContent.transform, false);
            request.GetComponent<FriendRequestElement>()!.Show(SocialRows.User(5, "Bernd-Josef Müller", "Köln", 1, 1, 1, 1), (_, _) => { }, (_, _) => { });
            screen.gameObject.SetActive(true);
            env.Settle();

            // Each text's box holds its lines: a box lower than its text lets the letters run into
            // the request card below the heading.
            var problems = list.requestContent.GetComponentsInChildren<Text>()
                .Where(t => t.text.Length > 0 && t.preferredHeight > t.rectTransform.rect.height + 1)
                .Select(t => $"{t.name} '{t.text}' at size {t.fontSize} needs height {t.preferredHeight:F0}, has {t.rectTransform.rect.height:F0}")
                .ToList();
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        }
        finally
        {
            Style.UseTextScale(1f);
        }
    }
}
