/*
 * Builds the gallery entries for the present box, the gacha, its draw animation and result, the
 * medal exchange and the card hand-over. The plain screens pass CardGallery.Screen a condition on
 * the controller and, where another state is wanted, a step that clicks or opens something. Draw
 * and Result instead start the client, switch to their controller and poll with Until. Both take
 * their data from SampleDraw, which goes through GachaDraw.AnimationParameter like a real draw, so
 * a change to that parameter reaches these entries too.
 */
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Core;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Vantor.Controllers;

namespace Sorvell.Screens.Gacha;

/// <summary>The gacha and present screens in the gallery, over the stand-in server's gachas and a new player's presents.</summary>
public static class GachaGallery
{
    /// <summary>
    /// Numbers given to Find are gacha ids, not tab positions. The scene given to Draw is an index
    /// into the animation's scene list: "gacha-card-sr-petals" and "gacha-card-sr" both stop at
    /// scene 4 and differ in their seconds alone, 2.6 against 6.0.
    /// </summary>
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Cards.CardGallery.Screen<PresentController>("present-box", c => c.Rows.Count > 0, seconds: 1.2),
        Cards.CardGallery.Screen<PresentController>("present-box-last-page", c => c.Rows.Count > 0, c => c.OnClickedChangePageButton(c.PageCount - 1), seconds: 1.5),
        Cards.CardGallery.Screen<PresentController>("present-box-returned", c => c.Rows.Count > 0,
            c => c.BonusResultView.Show([.. c.Rows.Take(2).Select(r => r.Present?.ViewContent).OfType<ViewContent>()], () => { }), seconds: 1.2),
        Cards.CardGallery.Screen<GachaController>("gacha", c => c.CurrentGacha != null, seconds: 1.0),
        Cards.CardGallery.Screen<GachaController>("gacha-pickup", c => c.CurrentGacha != null, c => c.OnClickedTab(Find(c, 2)), seconds: 1.5),
        Cards.CardGallery.Screen<GachaController>("gacha-start-dash", c => c.CurrentGacha != null, c => c.OnClickedTab(Find(c, 4)), seconds: 1.5),
        Cards.CardGallery.Screen<GachaController>("gacha-film", c => c.CurrentGacha != null, c => c.TogglePanels(), seconds: 1.5),
        Cards.CardGallery.Screen<GachaController>("gacha-daily", c => c.CurrentGacha != null, c => c.OnClickedTab(Find(c, 5)), seconds: 1.5),
        Cards.CardGallery.Screen<GachaController>("gacha-daily-age-check", c => c.CurrentGacha != null, c =>
        {
            c.OnClickedTab(Find(c, 5));
            // The press goes straight to the screen's handler with the gacha and its button,
            // because the panel sets up its own daily button only after the picture has arrived.
            c.OnClickedDailyExecuteButton(Find(c, 5), Find(c, 5).DailyPurchaseButton!);
        }, seconds: 1.5),
        Cards.CardGallery.Screen<GachaController>("gacha-lineup", c => c.CurrentGacha != null, c => c.OnClickedCardsButton(1, c.NormalPanel!), seconds: 1.5),
        Draw("gacha-opening", 1.2, scene: 0),
        Draw("gacha-opening-hold", 0.8, scene: 1),
        Draw("gacha-card-n", 0.9, scene: 2),
        Draw("gacha-card-n-hold", 0.6, scene: 3),
        Draw("gacha-card-sr-petals", 2.6, scene: 4),
        Draw("gacha-card-sr", 6.0, scene: 4),
        Draw("gacha-card-sr-hold", 0.8, scene: 5),
        Result("gacha-result", 1.2),
        Cards.CardGallery.Screen<Exchange.ExchangeController>("medal-exchange", c => c.ListView.Rows.Any(), seconds: 1.2),
        Cards.CardGallery.Screen<Exchange.ExchangeController>("medal-exchange-waves", c => c.ListView.Rows.Any(), c => c.ListView.OnClickedFilterButton(1), seconds: 1.2),
        Cards.CardGallery.Screen<Exchange.ExchangeController>("medal-exchange-bonus-cards", c => c.ListView.Rows.Any(), c => c.OnClickedBonusCardListButton(), seconds: 1.2),
        Cards.CardGallery.Screen<HandOver.MixerGachaController>("card-hand-over-rules", c => c.RuleView is { PictureShown: true }, seconds: 1.2),
        Cards.CardGallery.Screen<HandOver.MixerGachaController>("card-hand-over", Listed, seconds: 1.2),
        Cards.CardGallery.Screen<HandOver.MixerGachaController>("card-hand-over-points", Listed,
            c => c.CardListView.OnClickedMixerGachaListViewButton(), seconds: 1.2),
        Cards.CardGallery.Screen<HandOver.MixerGachaController>("card-hand-over-confirm", Listed, c =>
            AppApplication.AddSubController<HandOver.MixerGachaExecuteController>(HandOver.MixerGachaExecuteController.GenerateParameter(
                [.. c.CardListView.SortedCards.Select(s => s.UserCard?.CardId ?? 0).Where(c.CardListView.CanSelect).Take(4)], null, null), null), seconds: 1.5),
    ];

    // The hand-over's list, past the rule pages of a first visit.
    static bool Listed(HandOver.MixerGachaController c)
    {
        // This condition also acts: it closes the rule view whenever it is asked while there is
        // one, and holds only once the list has cards.
        c.RuleView?.Close.Click();
        return c.CardListView.SortedCards.Count > 0;
    }

    /// <summary>
    /// Throws when no gacha has the id, so the ids used by the entries must exist in the server's
    /// data.
    /// </summary>
    static ViewGacha Find(GachaController screen, int id) => screen.Gachas.First(g => g.Gacha!.Id == id);

    /// <summary>A sample draw of an N and a voiced SR card, as the server's answer would make it.</summary>
    static ControllerParameter SampleDraw()
    {
        var result = new Data.Records.Gachas.Result();
        // The lists run parallel to the cards: index 0 is card 1002 with rarity 1 and no voice,
        // index 1 is card 1019 with rarity 4, a voice and a place among the new ids.
        result.Initialize(new Dictionary<string, object?>
        {
            ["cards"] = new List<object?> { Card(1002, 2, 1), Card(1019, 1, 4) },
            ["new_card_ids"] = new List<object?> { 1019L },
            ["album_card_ids"] = new List<object?>(),
            ["voice_assets"] = new List<object?> { null, new Dictionary<string, object?> { ["code"] = "web:voice/character/1/gacha.wav" } },
            ["time_range"] = "evening",
            ["specials"] = new List<object?> { false, false },
        });
        // Without a modification report both cards get a limit-break count of 0.
        return GachaDraw.AnimationParameter(result, null, null, 0, 0);
    }

    /// <summary>
    /// The casts box the numbers as long, like the 1019L above; a boxed int would fail a direct
    /// unboxing to long.
    /// </summary>
    static Dictionary<string, object?> Card(int id, int character, int rarity) => new()
    {
        ["id"] = (long)id,
        ["character_id"] = (long)character,
        ["rare_type_id"] = (long)rarity,
        ["name"] = "",
    };

    /// <summary>The sample draw tapped on to the scene of that index, then held there for the entry's seconds.</summary>
    static GalleryEntry Draw(string name, double seconds, int scene) => new(name, context =>
    {
        context.StartClient();
        AppApplication.SwitchController(typeof(GachaAnimationController), SampleDraw(), null, null, Shell.Loading.Loading.LoadingViewType.Default);
        GachaAnimationController? shown = null;
        context.Until(() =>
        {
            // Looked up again at each check, since the scene may not exist yet; until then the
            // result is null and the wait goes on.
            shown = context.World.Loop.Scenes.Find(GachaAnimationController.SceneName)?.Roots.OfType<GachaAnimationController>().FirstOrDefault();
            return shown is { IsAlive: true, Played: not null } && Observations.Of(context.World).Overlays() == 0;
        }, name);
        var frames = 0;
        context.Until(() =>
        {
            // Gives -1 while the player or its current scene is missing, which counts as before
            // scene 0.
            var index = shown!.Scenes.ToList().FindIndex(s => ReferenceEquals(s, shown.Player?.Current));
            // Taps on every eighth check spent short of the target, so the first tap comes on the
            // eighth and the scene has time to react between taps.
            if (index < scene && ++frames % 8 == 0) shown.OnClicked();
            // Reaching a later scene also ends the wait, so a skipped scene cannot hang it.
            return index >= scene;
        }, name + ": its scene");
    }, seconds, online: true);

    static GalleryEntry Result(string name, double seconds) => new(name, context =>
    {
        context.StartClient();
        // AnimationParameter nests the result's parameter inside the animation's; taking it out
        // opens the result without playing the draw.
        var parameter = (ControllerParameter)SampleDraw()["next_scene_controller_parameter"]!;
        AppApplication.SwitchController(typeof(GachaResultController), parameter, null, null, Shell.Loading.Loading.LoadingViewType.Default);
        context.Until(() =>
        {
            // Submits whichever dialog is on top at each check, so one that opens late is answered
            // too; with none open nothing happens.
            ModalDialog.TopDialog?.OnClickedSubmitButton();
            var shown = context.World.Loop.Scenes.Find(GachaResultController.SceneName)?.Roots.OfType<GachaResultController>().FirstOrDefault();
            return shown is { IsAlive: true, Ready: true } && Observations.Of(context.World).Overlays() == 0;
        }, name);
    }, seconds, online: true);
}
