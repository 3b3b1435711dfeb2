/*
 * Drives an in-app web view with links, markup and page loads, and checks what each leads to. The
 * link tests build a world with Make, pass a link to the view's Follow, then read either the
 * addresses opened in that world or the controller's switch callback and the current root screen.
 * WebViewMessage.TryParse and WebPage.Parse work on text alone, so their tests need no world. The
 * load test runs frames against a loopback server until the view raises LoadCompleted.
 */
using Sorvell.Data.Records;
using Sorvell.Engine.Core;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Tests.Toolkit;
using Sorvell.Shell.WebView;
using Vantor.Controllers;

namespace Sorvell.Shell.Tests.WebView;

public sealed class WebViewTests
{
    /// <summary>
    /// Registered below under the gacha screen's name; it keeps the parameter it was entered with,
    /// so that a switch can be checked for its arguments.
    /// </summary>
    sealed class FakeGacha : AppSceneController
    {
        public ControllerParameter? Entered { get; private set; }

        protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
        {
            Entered = parameter;
            // Reports the transition done at once, as there is nothing to prepare.
            completion(ControllerTransitionStatus.Completed);
        }

        public override Sorvell.Data.Assets.BgmType BGM => Sorvell.Data.Assets.BgmType.None;
        public override void OnClickedBackButton() { }
    }

    sealed class FakeSample : AppSceneController
    {
        public override Sorvell.Data.Assets.BgmType BGM => Sorvell.Data.Assets.BgmType.None;
        public override void OnClickedBackButton() { }
    }

    /// <summary>
    /// The controller takes the view in its constructor, so the view is made first. The caller owns
    /// the returned world and must dispose it.
    /// </summary>
    static (ToolkitWorld World, WebViewController Controller, InAppWebView View) Make()
    {
        var w = new ToolkitWorld();
        var view = w.Canvas.AddChild(new InAppWebView());
        var controller = w.Canvas.AddChild(new WebViewController(view));
        return (w, controller, view);
    }

    /// <summary>
    /// A plain url argument has '-' turned into '+' and '_' into '/', so a-b_c is expected as
    /// a+b/c; escape_url is percent-decoded instead. The scheme is judged after decoding: the
    /// escaped file address is refused just as the plain javascript one is.
    /// </summary>
    [Theory]
    [InlineData("message://open_url?url=https://example.com/a-b_c", "https://example.com/a+b/c")]
    [InlineData("message://open_url?escape_url=https%3A%2F%2Fexample.com%2Fq%3Fx%3D1", "https://example.com/q?x=1")]
    [InlineData("message://open_url?base64encoded_url=aHR0cHM6Ly9leGFtcGxlLmNvbS8_YT0x", "https://example.com/?a=1")] // unpadded, URL-safe
    [InlineData("message://open_url?base64encoded_url=%%%not-base64", null)]  // ignored, no throw
    [InlineData("message://open_url?base64encoded_url=__8", null)]            // decodes, but not to UTF-8 text
    [InlineData("message://open_url?url=javascript:alert(1)", null)]           // the checked opener refuses it
    [InlineData("message://open_url?escape_url=file%3A%2F%2F%2Fetc%2Fpasswd", null)]
    [InlineData("message://other?url=https://example.com/", null)]
    public void Open_url_opens_only_what_decodes_to_a_web_or_mail_address(string link, string? opened)
    {
        var (w, _, view) = Make();
        using var _ = w;
        view.Follow(link);
        var (_, urls) = Observations.Of(w.World).Take();
        // A null expectation becomes an empty list, so a refused link must open nothing and an
        // accepted one exactly one address.
        Assert.Equal(opened == null ? [] : [opened], urls);
    }

    [Theory]
    [InlineData("message://switch_scene?controller_type=Sorvell.GachaController&tab=2", true)]
    [InlineData("message://switch_scene?controller_type=Sorvell.FakeSample", false)]   // a screen outside the allow-list
    [InlineData("message://switch_scene?controller_type=System.IO.File", false)]       // not a screen of ours
    [InlineData("message://switch_scene?tab=2", false)]
    [InlineData("message://switch_scene?controller_type=", false)]
    public void Switch_scene_opens_only_an_allowed_screen_of_the_table(string link, bool switches)
    {
        var (w, controller, view) = Make();
        using var _ = w;
        // Both screens are registered before the link is followed, so the FakeSample row is
        // refused by the allow-list and not for want of a table entry.
        ScreenTable.SharedInstance.Add(ScreenName.Gacha, () => new FakeGacha());
        ScreenTable.SharedInstance.Add(new ScreenName("Sorvell.FakeSample"), () => new FakeSample());
        var ran = 0;
        controller.OnSwitchController = () => ran++;
        view.Follow(link);
        Assert.Equal(switches ? 1 : 0, ran);
        if (!switches) return;
        // The callback has been counted by now, but the new root is read only after a few frames
        // have carried the switch through.
        w.Frames(5);
        var gacha = Assert.IsType<FakeGacha>(Vantor.Controllers.SceneControllerActivator.SharedInstance.CurrentRootController);
        // The further arguments arrive as the screen's parameter, as text.
        Assert.Equal("2", gacha.Entered?["tab"]);
    }

    [Fact]
    public void A_message_reads_its_path_and_arguments_and_other_links_are_not_messages()
    {
        var message = WebViewMessage.TryParse("message://switch_scene?controller_type=Sorvell.GachaController&tab=2&empty")!;
        Assert.Equal("switch_scene", message.Path);
        // An argument without '=' still counts as a key, and the keys keep the link's order.
        Assert.Equal(["controller_type", "tab", "empty"], message.Args.Keys);
        Assert.Equal("2", message.Args["tab"]);
        Assert.Null(WebViewMessage.TryParse("https://example.com/?a=1"));
    }

    [Fact]
    public void A_page_lays_out_as_headings_paragraphs_list_items_links_and_pictures_without_its_scripts()
    {
        var page = WebPage.Parse("""
            <html><head><title>お知らせ</title><script>alert(1)</script></head><body>
            <h1>見出し</h1><div><h2>小見出し</h2><p>本文 <b>太字</b>
              です</p></div>
            <ul><li>一つ目</li><li><a href="message://switch_scene?controller_type=Sorvell.GachaController">ガチャへ</a></li></ul>
            <p><img src="pic.png" alt="絵"></p><script>document.write("x")</script></body></html>
            """);
        Assert.Equal("お知らせ", page.Title);
        // The div gives no block of its own, and the line break and indent inside the paragraph
        // shrink to one space.
        Assert.Equal(
            ["Heading1 見出し", "Heading2 小見出し", "Paragraph 本文 太字 です", "ListItem 一つ目", "ListItem ガチャへ", "Picture 絵"],
            page.Blocks.Select(b => b.Kind + " " + b.Text));
        // Index 4 is the second list item, which carries its anchor's target; index 5 is the
        // picture, whose text is the alt and whose source stays relative.
        Assert.StartsWith("message://", page.Blocks[4].Link, StringComparison.Ordinal);
        Assert.Equal("pic.png", page.Blocks[5].Source);
    }

    [Theory]
    [InlineData("/page", true, "ようこそ")]
    [InlineData("/missing", false, "ページを読み込めませんでした")]
    public void A_loaded_page_says_so_once_it_is_laid_out_whether_it_loaded_or_not(string path, bool success, string shown)
    {
        // The path /first gets the 404 too, so if it were reported it would add a second, failed
        // load.
        using var server = new Sorvell.Engine.Tests.Web.LoopbackServer(r => r.Path == "/page"
            ? Sorvell.Engine.Tests.Web.Answer.Text("<p>ようこそ</p>")
            : Sorvell.Engine.Tests.Web.Answer.Text("no", 404));
        var (w, _, view) = Make();
        using var _ = w;
        var loads = new List<(bool Success, string Error, string Shown)>();
        // The blocks are read inside the handler, which shows that the page is already laid out
        // when the event is raised.
        view.LoadCompleted += (v, ok, error) => loads.Add((ok, error, string.Join("", v.Page!.Blocks.Select(b => b.Text))));
        view.Load(server.Url("/first")); // replaced before it lands: never reported
        view.Load(server.Url(path));
        // The wait runs the frames itself, since the load lands through them. A timeout leaves the
        // list empty, and Assert.Single then fails.
        SpinWait.SpinUntil(() => { w.Frames(); return loads.Count > 0; }, TimeSpan.FromSeconds(20));
        // Gives a late report of the replaced load the chance to show up.
        w.Frames(3);
        var load = Assert.Single(loads);
        Assert.Equal(success, load.Success);
        Assert.Equal(success, load.Error == "");
        Assert.Contains(shown, load.Shown, StringComparison.Ordinal);
        view.LoadHtml("<p>手元</p>");
        // No frame runs between LoadHtml and this check, so its event must come before the call
        // returns.
        Assert.Equal((true, "", "手元"), loads[^1]);
    }
}
