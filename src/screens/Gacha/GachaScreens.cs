using Sorvell.Data.Records;
using Sorvell.Shell.Controllers;

namespace Sorvell.Screens.Gacha;

/// <summary>The gacha's screens in the screen table: the gacha screen by its name; the animation and result only from a draw.</summary>
public static class GachaScreens
{
    public static void Register(ScreenTable table)
    {
        table.Add(ScreenName.Gacha, () => new GachaController());
        table.Add(() => new GachaAnimationController(), serverMayName: false);
        table.Add(() => new GachaResultController(), serverMayName: false);
        table.Add(() => new HandOver.MixerGachaController());
        table.Add(() => new HandOver.MixerGachaExecuteController(), serverMayName: false);
        table.Add(() => new Exchange.ExchangeController());
    }
}
