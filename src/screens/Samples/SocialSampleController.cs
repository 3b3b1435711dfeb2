/*
 * Exercises the shared games-service object by hand and shows what comes of it. Five buttons call
 * the handlers, each handler calls GameSocial.SharedInstance, and Log puts the outcome both in the
 * world's log and in a new label of the scrolling column, which Lines reads back. When the screen
 * is about to appear it hands a fixed sample tweet to TweetView.Show, which fills the text, starts
 * the pictures and keeps the link addresses. Clicks on the tweet use those kept addresses later
 * on.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Social;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;

namespace Sorvell.Screens.Samples;

/// <summary>
/// The games-service glue driven by buttons (sign-in, its two screens, a score and an achievement reported), each answer
/// written to the log and to the page, and one tweet of a social timeline drawn as the tweet view draws it.
/// </summary>
public sealed class SocialSampleController : SampleScreen
{
    /// <summary>The games service's own ids of the sample's reports.</summary>
    public const string LeaderboardId = "sorvell.leaderboard.love_pt", AchievementId = "sorvell.achievement.first_story";

    /// <summary>
    /// Grows by one label per Log call; nothing in this class removes a label, so the lines pile up
    /// for as long as the screen lives.
    /// </summary>
    readonly ColumnLayout _lines = new(Space.XS) { FitHeight = true, CrossAlign = Align.Start, Padding = new Padding(Space.M) };
    readonly TweetView _tweetView = new();

    public SocialSampleController() : base("SocialSample", "ソーシャルサンプル")
    {
        // Each of the five buttons is 44 high, so they take 220 of the 300 given to the column and
        // leave 80 for the four gaps.
        var buttons = Ui.Column(Space.S,
            Button("サインイン", OnClickedSocial), Button("リーダーボード", OnClickedOpenLeaderboard), Button("実績一覧", OnClickedOpenAchievement),
            Button("スコア送信", OnClickedReportLeaderboard), Button("実績送信", OnClickedReportAchievement));
        var log = new Node("Log").Place(300, 84, 360, 520);
        log.Add(Ui.ItemFrame("LogPaper").Fill(), new ScrollView(content: _lines).Fill(0, 0, 6, 0));
        Page.Add(buttons.Place(Space.Margin, 84, 240, 300), log, _tweetView.Place(690, 84, 420, 520));
    }

    static KitButton Button(string text, Action onClick)
    {
        var button = Ui.Button(text, ButtonKind.Dark, 240, 44);
        button.OnClick.Add(onClick);
        return button;
    }

    public static new string SceneName => "SocialSample";

    public TweetView TweetView => _tweetView;
    /// <summary>
    /// Builds a new list from the labels on each read, so a caller holds a snapshot that later Log
    /// calls don't change.
    /// </summary>
    public IReadOnlyList<string> Lines => [.. _lines.Children.OfType<Label>().Select(l => l.Text)];

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        _tweetView.Show(SampleTweet());
        completion(ControllerTransitionStatus.Completed);
    }

    /// <summary>A tweet of the game's own account, with pictures from the game's own pages.</summary>
    public static Tweet SampleTweet() => new()
    {
        Text = "宵凪学院の放課後、屋上で夕焼けを見ながら #ソルヴェル",
        URL = "https://sorvell.example/tweets/1",
        ProfileImageURL = AssetCodes.WebResource("images/card/halfsize/frame/default/normal/1001.jpg"),
        PhotoImageURL = AssetCodes.WebResource("images/card/fullsize/no_frame/default/normal/1003.jpg"),
        PhotoLinkURL = "https://sorvell.example/photos/1",
    };

    void Log(string line)
    {
        Engine.Core.World.Current.Log.Info("social", line);
        var label = Ui.Text(TextStyle.Label, line, TextTone.Ink, name: "Line").OneLine();
        label.Sized(340, 22);
        _lines.AddChild(label);
    }

    static string Flag(bool value) => value ? "True" : "False";

    /// <summary>
    /// The line is logged from the callback, so it appears only when the service answers, with the
    /// result as "True" or "False".
    /// </summary>
    public void OnClickedSocial() => GameSocial.SharedInstance.AuthenticateAsync(ok => Log("authenticate : " + Flag(ok)));

    public void OnClickedOpenLeaderboard() => GameSocial.SharedInstance.ShowLeaderboardAsync(ok => Log("show leaderboard : " + Flag(ok)));

    public void OnClickedOpenAchievement() => GameSocial.SharedInstance.ShowAchievementAsync(ok => Log("show achievement : " + Flag(ok)));

    public void OnClickedReportLeaderboard()
    {
        // Both reports are sent without a callback, so the line logged after them says that the
        // calls were made, not how the service answered.
        GameSocial.SharedInstance.ReportLeaderboard(LeaderboardId, 100);
        GameSocial.SharedInstance.ReportLeaderboard("testscore", 100);
        Log("report leaderboard : 100");
    }

    public void OnClickedReportAchievement()
    {
        GameSocial.SharedInstance.ReportAchievement(AchievementId, 100);
        GameSocial.SharedInstance.ReportAchievement("testachievement", 100);
        Log("report achievement : 100");
    }
}

/// <summary>
/// One tweet: the author's picture, the text, and a photo when there is one. The text and the photo open their links,
/// and only links of the web (http or https) are opened, through the one checked opener; anything else opens nothing.
/// </summary>
public sealed class TweetView : Node
{
    readonly AsyncTextureLoader _icon = new(TextureFit.Cover, "Icon");
    readonly Label _text = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "Text").Wrapping();
    readonly AsyncTextureLoader _photo = new(TextureFit.Contain, "Photo");
    /// <summary>
    /// Holds the photo button, so this node's Active flag shows or hides the picture together with
    /// its click target.
    /// </summary>
    readonly Node _photoFrame = new("PhotoFrame");
    /// <summary>
    /// Empty stands for no link: a click before the first Show, or on a tweet without an address,
    /// requests no page.
    /// </summary>
    string _url = "";
    string _photoURL = "";

    public TweetView() : base("TweetView")
    {
        var textButton = new Button("TextButton");
        textButton.Add(new Box("Hit") { Color = Palette.Paper.WithAlpha(0) }.Fill(), _text.Fill());
        textButton.OnClick.Add(OnClickedText);
        var photoButton = new Button("PhotoButton");
        photoButton.Add(new Box("Hit") { Color = Palette.Paper.WithAlpha(0) }.Fill(), new Decoration("PhotoGround") { Radius = Sizes.PhotoRadius, Color = Palette.Mist }.Fill(), _photo.Fill(4, 4, 4, 4));
        photoButton.OnClick.Add(OnClickedPhoto);
        _photoFrame.Add(photoButton.Fill());
        // A radius of 32 is half of the 64 side, which rounds the square picture to a circle.
        var iconFrame = new Node("IconFrame") { Clip = ClipMode.Rounded, ClipRadius = 32 };
        iconFrame.Add(_icon.Fill());
        Add(Ui.ItemFrame().Fill(), iconFrame.Place(16, 16, 64, 64), Ui.Text(TextStyle.Strong, "ソルヴェル公式", TextTone.Ink, name: "Author").Place(92, 20, 300, 24),
            Ui.Text(TextStyle.Caption, "@sorvell_official", TextTone.Secondary, name: "Handle").Place(92, 48, 300, 18),
            textButton.Place(16, 96, 388, 90), _photoFrame.Place(16, 196, 388, 300));
        // With rich text off, tags inside a tweet are drawn as plain characters instead of
        // changing the label's look.
        _text.RichText = false;
        _icon.Enabled = false;
        _photoFrame.Active = false;
    }

    public string URL => _url;
    public string PhotoURL => _photoURL;
    public string Text => _text.Text;
    public bool PhotoShown => _photoFrame.Active;

    public void Show(Tweet tweet)
    {
        // Null fields become empty strings, so the length checks in the click handlers never meet
        // a null.
        _text.Text = tweet.Text ?? "";
        _url = tweet.URL ?? "";
        _icon.Load(tweet.ProfileImageURL);
        _icon.Enabled = true;
        if (string.IsNullOrEmpty(tweet.PhotoImageURL)) return;
        // The address opened by a click is a separate field from the address of the picture that
        // is drawn.
        _photoURL = tweet.PhotoLinkURL ?? "";
        _photo.Load(tweet.PhotoImageURL);
        _photoFrame.Active = true;
    }

    public void OnClickedText()
    {
        if (_url.Length > 0) BrowserOpening.OpenWebPage(_url);
    }

    public void OnClickedPhoto()
    {
        if (_photoURL.Length > 0) BrowserOpening.OpenWebPage(_photoURL);
    }
}
