using Vitaro.Account;
using Vitaro.Engine.Core;

namespace Vitaro.Ui;

/// <summary>Shows its targets only while a user is signed in (menu rows and page buttons that need an account).</summary>
public sealed class SignedInOnly : Component
{
    public readonly List<GameObject> targets = new();

    bool? applied;

    /// <summary>Adds <paramref name="target"/> to the holder's list (one component per holder).</summary>
    public static void Add(RectTransform holder, GameObject target)
    {
        var c = holder.GetComponent<SignedInOnly>() ?? holder.gameObject.AddComponent<SignedInOnly>();
        c.targets.Add(target);
    }

    protected override void OnEnable()
    {
        applied = null;
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        bool signedIn = UserData.loggedIn;
        if (applied == signedIn)
            return;
        applied = signedIn;
        foreach (var t in targets)
            t?.SetActive(signedIn);
    }
}
