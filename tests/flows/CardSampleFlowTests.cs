/*
 * Opens the card picture sample from the title's debug menu and checks how the typed id and the
 * variant buttons decide the five pictures' asset codes. A valid id has to load five different
 * evolved codes, and an unreadable one has to leave those codes as they were.
 */
using Sorvell.Screens.Samples;
using Sorvell.Screens.Title;

namespace Sorvell.Flows.Tests;

public sealed class CardSampleFlowTests
{
    [Fact]
    public void The_card_sample_shows_the_five_pictures_of_the_typed_id_in_each_variant_and_keeps_them_for_an_id_that_is_no_number()
    {
        using var game = Games.Start(developer: true);
        game.Until("はじめる").UntilScreen<TitleController>();
        var title = game.World.Loop.Scenes.Find("Title")!.Roots.OfType<TitleController>().Single().TopView;
        game.UntilTrue(() => title.AssetBundleIsReady, "the set-up");
        game.Tap("DEBUG").Until("デバッグメニュー").Wait(0.3).Tap("カード画像").UntilScreen<CardSampleController>();
        var sample = game.World.Loop.Scenes.Find(CardSampleController.SceneName)!.Roots.OfType<CardSampleController>().Single();
        game.UntilTrue(() => sample.Images.All(i => i.IsLoaded), "card 1001's pictures");

        // The End key puts the caret behind the last digit, so that four backspaces clear the
        // "1001" the screen starts with.
        game.TapNamed("InputField").Key(Engine.Input.Key.End);
        for (var i = 0; i < 4; i++) game.Key(Engine.Input.Key.Backspace);
        game.Type("1025").Tap("進化・特別").UntilTrue(() => sample.Images.All(i => i.IsLoaded && i.AssetCode!.Contains("1025", StringComparison.Ordinal)), "card 1025's pictures");
        // Each of the five asks for the evolved and special form of its own kind.
        Assert.All(sample.Images, i => Assert.Contains("evolved", i.AssetCode!, StringComparison.Ordinal));
        Assert.Equal(5, sample.Images.Select(i => i.AssetCode).Distinct().Count());
        var shown = sample.Images.Select(i => i.AssetCode).ToList();

        // The field now reads "1025x", which does not parse, so the tap on the other variant must
        // not change any code.
        game.TapNamed("InputField").Key(Engine.Input.Key.End).Type("x").Tap("通常").Wait(0.5);
        Assert.Equal(shown, sample.Images.Select(i => i.AssetCode));
        game.AssertNoUnexpectedErrors();
    }
}
