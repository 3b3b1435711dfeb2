/*
 * Lists gallery entries for the card, deck and item screens, each of which drives a running client
 * to a wanted state. Screen waits for the title and switches to a controller, while Overlay adds a
 * sub-controller and gets it back through a callback. Both then poll until the target is alive, no
 * overlays are counted and the entry's own ready test passes, and only then run the entry's next
 * step. Shown and the two parameter builders at the middle supply ready tests and sample data.
 */
using Sorvell.Engine.Core;
using Sorvell.Shell.App;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Vantor.Controllers;

namespace Sorvell.Screens.Cards;

/// <summary>
/// The card, deck and item screens in the gallery: the client started online over the stand-in server's sample
/// collection, each screen opened as a player's tap would open it, and shown once its pictures have arrived.
/// </summary>
public static class CardGallery
{
    /// <summary>
    /// Each entry gives a name, a ready test and, where needed, a step to take once ready. Entries
    /// may differ in timing alone: card-evolution and card-evolution-end play the same card and
    /// part only by seconds, 2.6 against 5.5. deck-rules has a ready test of its own because Shown
    /// would click the rule pages away.
    /// </summary>
    public static IEnumerable<GalleryEntry> Entries() =>
    [
        Screen<CardMenuController>("card-menu", _ => true),
        Screen<ItemController>("item-list", c => c.Rows.Count > 0),
        Screen<StoredCardController>("card-stored", c => c.ListView.SortedCards.Count > 0),
        Screen<CardController>("card-list", c => c.ListView.SortedCards.Count > 0),
        Screen<CardController>("card-list-level", c => c.ListView.SortedCards.Count > 0, c =>
        {
            // The sort type sits on the list's collection, so the list itself is told to refresh
            // afterwards.
            c.ListView.Collection.SortType = Data.Views.ViewCard.CardSortType.レベル順;
            c.ListView.Refresh();
        }),
        Screen<CardController>("card-sort", c => c.ListView.SortedCards.Count > 0, c => c.ListView.OnClickedSortTypeButton(), seconds: 1.2),
        Overlay<CardViewSceneController>("card-detail", () => CardViewSceneController.GenerateParameter(1019, true, null, null, false),
            c => c.CardView is { Active: true } v && v.ImageLoaded),
        Overlay<CardViewSceneController>("card-detail-bonus", () => CardViewSceneController.GenerateParameter(1026, true, null, null, true),
            c => c.CardView is { Active: true } v && v.ImageLoaded),
        Overlay<CardViewSceneController>("card-training", () => CardViewSceneController.GenerateParameter(1019, true, null, null, false),
            c => c.CardView is { Active: true } v && v.ImageLoaded, c =>
            {
                // The training view is opened by the button first, so that the level is raised in
                // a view already on show.
                c.CardView.TrainingButton.Click();
                c.TrainingView.IncreaseLevel();
            }),
        Overlay<CardViewSceneController>("card-description", () => CardViewSceneController.GenerateParameter(1004, true, null, null, false),
            c => c.CardView is { Active: true } v && v.ImageLoaded, c => c.CardView.DescriptionButton.Click(), seconds: 1.5),
        // One copy, a level short of evolving: the evolved and special pictures stand behind their locks.
        Overlay<CardViewSceneController>("card-description-locked", () => CardViewSceneController.GenerateParameter(1001, true, null, null, false),
            c => c.CardView is { Active: true } v && v.ImageLoaded, c => c.CardView.DescriptionButton.Click(), seconds: 1.5),
        Overlay<CardViewSceneController>("card-zoom", () => CardViewSceneController.GenerateParameter(1004, true, null, null, false),
            c => c.CardView is { Active: true } v && v.ImageLoaded, c => c.CardView.DescriptionButton.Click(), seconds: 1.2,
            after: (c => c.DescriptionView.Active, c => c.DescriptionView.ShowCardZoomView())),
        Overlay<CardViewSceneController>("card-detail-zoom", () => CardViewSceneController.GenerateParameter(1025, true, null, null, false),
            c => c.CardView is { Active: true } v && v.ImageLoaded, c => c.CardView.ExpandImageButton.Click(), seconds: 1.2),
        Overlay<ItemUseController>("item-use-limit-break", () => ItemUseController.GenerateParameter(1002, (_, _, _) => { }, null),
            c => c.ListView.Rows.Count > 0),
        Overlay<ItemUseController>("item-use-ap", () => ItemUseController.GenerateParameter(ItemUseType.HealSt),
            c => c.ListView.Rows.Count > 0),
        Overlay<ItemUseController>("item-use-count", () => ItemUseController.GenerateParameter(ItemUseType.HealBp),
            c => c.ListView.Rows.Count > 0, c => c.ListView.Rows[0].UseButton.Click()),
        Overlay<CardModificationAnimationSubController>("card-result-list",
            () => CardModificationAnimationSubController.GenerateParameter(CardSamples.Rewards(), false, null),
            c => c.CompositeResultView.Opened, seconds: 1.0),
        Screen<DeckController>("deck", Shown),
        Screen<DeckController>("deck-skill", Shown, c => c.DeckView.OnClickedChangeViewParamButton()),
        Screen<DeckController>("deck-advantage", Shown, c =>
        {
            // One press is what deck-skill shows; the second press moves on from there to the
            // advantage values.
            c.DeckView.OnClickedChangeViewParamButton();
            c.DeckView.OnClickedChangeViewParamButton();
        }),
        Screen<DeckController>("deck-rules", c => c.RuleView is { PictureShown: true }, seconds: 1.2),
        Screen<DeckController>("deck-picker", Shown, c => c.DeckView.OnClickedSlotButton(1), seconds: 1.5),
        Screen<DeckController>("deck-rename", Shown, c => c.DeckView.OnClickedEditNameButton(), seconds: 0.6),
        Screen<DeckController>("deck-recommend", Shown, c => c.DeckView.OnClickedRecommendDeckButton(), seconds: 0.6),
        Overlay<DeckListController>("deck-list", () => DeckListController.GenerateParameter(null), c => c.ListView.Rows.Count > 0, seconds: 1.2),
        Overlay<CardEvolutionAnimationController>("card-evolution", () => Evolution(1025), c => c.Played != null, seconds: 2.6),
        Overlay<CardEvolutionAnimationController>("card-evolution-end", () => Evolution(1025), c => c.Played != null, seconds: 5.5),
        Overlay<CardLevelUpAnimationController>("card-level-up", () => LevelUp(1021), c => c.Played != null, seconds: 1.0),
    ];

    // The deck with its pictures in, past the rule pages of a first visit.
    static bool Shown(DeckController c)
    {
        // This test also acts: at each poll it clicks the rule view's close button if there is
        // one, so it is unfit for an entry that wants the rules on screen.
        c.RuleView?.Close.Click();
        // An empty slot has no picture to wait for and counts as ready; a filled one must have its
        // picture loaded.
        return c.DeckView.Slots.All(s => s.ViewCard == null || s.PictureLoaded);
    }

    static ControllerParameter Evolution(int cardId)
    {
        // The sample goes from level 49 to 50, meeting the cap of 50, and its flag pair turns from
        // false to true; LevelUp keeps that pair at false on both sides.
        var report = CardSamples.Report([CardSamples.Diff(cardId, "汐路 みのは", "一番星を見つけた", 1, (49, 50), (false, true), (1, 1), cap: 50)]);
        CardEvolutionAnimationController.TryGenerateParameter(report.CardDiffs, null, out var parameter);
        return parameter;
    }

    static ControllerParameter LevelUp(int cardId)
    {
        // Level 12 to 18 with the flag pair unchanged, so that the sample shows a rise in level
        // without an evolution.
        var report = CardSamples.Report([CardSamples.Diff(cardId, "鳴砂 ひまち", "駅前ライブ", 3, (12, 18), (false, false), (1, 1))]);
        CardLevelUpAnimationController.TryGenerateParameter(report.CardDiffs, null, out var parameter);
        return parameter;
    }

    /// <summary>A screen opened online from the title, shown once it is ready.</summary>
    internal static GalleryEntry Screen<T>(string name, Func<T, bool> ready, Action<T>? then = null, double seconds = 1.0, Func<ControllerParameter>? parameter = null)
        where T : AppSceneController =>
        new(name, context =>
        {
            context.StartClient();
            // The switch below is made only once the title is on screen with nothing over it, so
            // it starts from the same state in every run.
            context.Until(() => Observations.Of(context.World).Overlays() == 0 && Observations.Of(context.World).Screens().Contains("TitleController"), "the title");
            // An entry without a parameter factory passes null; the factory runs here, after the
            // client has started, not when the entry list is built.
            AppApplication.SwitchController(typeof(T), parameter?.Invoke(), null, null, Shell.Loading.Loading.LoadingViewType.FullScreen);
            T? shown = null;
            context.Until(() =>
            {
                // Runs at each poll: a dialog that comes up during loading would keep the wait
                // from ending, so the top one is submitted.
                ModalDialog.TopDialog?.OnClickedSubmitButton();
                // Looked up afresh at each poll, as the scene does not exist until the switch has
                // got far enough; until then the result is null.
                shown = context.World.Loop.Scenes.Find(Vantor.Controllers.SceneController.GetSceneName(typeof(T)))?.Roots.OfType<T>().FirstOrDefault();
                // The entry's test comes last, so it receives only a live screen with no overlay
                // above it. Tests that click, as Shown does, rely on that.
                return shown is { IsAlive: true } && Observations.Of(context.World).Overlays() == 0 && ready(shown);
            }, name);
            // The wait above ends only with a screen found, so shown is not null here.
            then?.Invoke(shown!);
        }, seconds, online: true);

    /// <summary>An overlay opened by code, shown once it is ready; <paramref name="after"/> waits for what the first step opened and goes one step on.</summary>
    static GalleryEntry Overlay<T>(string name, Func<ControllerParameter> parameter, Func<T, bool> ready, Action<T>? then = null, double seconds = 0.8,
        (Func<T, bool> Ready, Action<T> Then)? after = null)
        where T : AppSceneController =>
        new(name, context =>
        {
            context.StartClient();
            T? shown = null;
            // The controller is handed over by callback, so shown may still be null during the
            // first polls and the test below allows for that.
            AppApplication.AddSubController<T>(parameter(), c => shown = c);
            context.Until(() =>
            {
                // As in Screen, submits whatever dialog is on top so that the wait can go on.
                ModalDialog.TopDialog?.OnClickedSubmitButton();
                return shown is { IsAlive: true } && Observations.Of(context.World).Overlays() == 0 && ready(shown);
            }, name);
            then?.Invoke(shown!);
            // For states two steps away. card-zoom presses the description button in the first
            // step, then waits for the description page to be active: by then its Show has chosen
            // a picture, without which ShowCardZoomView would return at once.
            if (after is not { } next) return;
            context.Until(() => next.Ready(shown!), name);
            next.Then(shown!);
        }, seconds, online: true);
}
