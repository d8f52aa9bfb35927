using System.Globalization;
using FlyingCar.Engine;

namespace FlyingCar.Game;

/// <summary>The menu's coin balance: a space, then the stored "coin" in decimal; the text is made anew only when the balance changes.</summary>
internal sealed class MenuCoinLabel
{
    private int shownCoins;
    private string? coinLabel;

    public void Refresh(Text label)
    {
        int coins = StoredValues.Coins();
        if (coinLabel is null || coins != shownCoins)
        {
            shownCoins = coins;
            coinLabel = " " + coins.ToString(CultureInfo.InvariantCulture);
        }
        label.Content = coinLabel;
    }
}
