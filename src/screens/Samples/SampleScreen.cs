using Sorvell.Data.Assets;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Vantor.Assets;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Samples;

/// <summary>
/// The base of the developer's sample screens: no music, a paper page with a title band and a way back to the
/// title; the back key does nothing. Lists are built from the bundle names the asset manager knows.
/// </summary>
public abstract class SampleScreen : AppSceneController
{
    protected SampleScreen(string name, string title) : base(name)
    {
        Page = new Node("Page");
        Page.Fill();
        var back = Ui.SecondaryButton("タイトルへ", Sizes.ButtonSmall);
        back.OnClick.Add(() => AppApplication.SwitchController(ScreenTable.SharedInstance.Title ?? typeof(Title.TitleController), null, null, null,
            LoadingView.LoadingViewType.FullScreen));
        Add(new Canvas(name).Add(
            new Box("Paper") { Gradient = Palette.PaperPanel }.Fill(),
            Page,
            new Box("Band") { Gradient = Palette.Bar }.At(0.5f, 1).Sized(Canvas.LayoutWidth, Space.HeaderHeight),
            Ui.Label(TextStyle.Title, title, TextTone.OnDark).At(0, 1, Space.Margin, -16),
            back.At(1, 1, -Space.Margin, -12)));
    }

    protected Node Page { get; }

    public override BgmType BGM => BgmType.None;

    public override void OnClickedBackButton() { }

    /// <summary>The bundle names that start with <paramref name="prefix"/>, in the table's order.</summary>
    public static List<string> Bundles(string prefix) =>
        [.. AssetManager.SharedInstance.AssetBundleNames.Where(n => n.StartsWith(prefix, StringComparison.Ordinal))];

    /// <summary>A name without its folder prefix and the bundle suffix.</summary>
    public static string Label(string code, string prefix) =>
        (code.StartsWith(prefix, StringComparison.Ordinal) ? code[prefix.Length..] : code).Replace(AssetPath.BundleSuffix, "", StringComparison.Ordinal);

    /// <summary>Wraps an index into 0 .. count − 1, negatives from the end.</summary>
    public static int Wrap(int index, int count) => count == 0 ? 0 : ((index % count) + count) % count;
}
