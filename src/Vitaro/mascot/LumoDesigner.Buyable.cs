using Vitaro.Account;

namespace Vitaro.Mascot;

public sealed partial class LumoDesigner
{
    /// <summary>Items of the active character the user can afford now and does not own; 0 without a designer.</summary>
    public static int GetBuyableItems()
    {
        if (!instance)
            return 0;
        var active = CharacterHandler.GetActiveChar();
        int diamonds = UserData.localDiamonds, count = 0;
        foreach (var d in instance!.designableObjects)
            if (!d.isBought && d.price <= diamonds && d.targetChar == active)
                count++;
        return count;
    }
}
