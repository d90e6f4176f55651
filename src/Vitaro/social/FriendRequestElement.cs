using Vitaro.Engine.UI;
using Vitaro.Net;
using Vitaro.Engine.Core;

namespace Vitaro.Social;

/// <summary>
/// A row of the friend-request list with accept and reject. The server client only hands it back
/// to the receiver of the call it started.
/// </summary>
public partial class FriendRequestElement : Component
{
    public delegate void OnRequestBtnClick(SocialInfo info, FriendRequestElement element);

    public Text? nameLabel;
    public Text? plzLabel;
    public Text? placeLabel;
    public Button? accept;
    public Button? reject;
    public SocialInfo? info;

    public void Show(SocialInfo userinfo, OnRequestBtnClick acceptRequest, OnRequestBtnClick rejectRequest)
    {
        info = userinfo;
        if (nameLabel != null)
            nameLabel.text = userinfo.nickname ?? "";
        if (plzLabel != null)
            plzLabel.text = userinfo.postcode ?? "";
        if (placeLabel != null)
            placeLabel.text = userinfo.city ?? "";
        accept?.onClick.RemoveAllListeners();
        reject?.onClick.RemoveAllListeners();
        accept?.onClick.AddListener(() => acceptRequest(info, this));
        reject?.onClick.AddListener(() => rejectRequest(info, this));
        BlockInput(false);
    }

    public void BlockInput(bool block)
    {
        if (accept != null)
            accept.interactable = !block;
        if (reject != null)
            reject.interactable = !block;
    }
}
