using System.Globalization;
using System.Text.RegularExpressions;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Chats;
using Sorvell.Protocol.Friendships;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Controllers;

namespace Sorvell.Screens.Samples;

/// <summary>
/// The friend-chat endpoints on a bare page: the room with the player's first friend, each new message appended once as
/// a line of text or, when it names one of the chooser's card pictures, as that picture; the typed length against the
/// server's maximum; and a chooser of sixty card pictures whose choice is sent as a picture message. A message that
/// names anything but the chooser's pictures is shown as the text it is.
/// </summary>
public sealed partial class UserChatSampleController : SampleScreen
{
    public const string AssetPrefix = "asset:";
    public const string ChooserFolder = "images/cards/default/";
    const int ChooserCount = 60, CardsInPack = 30, FirstCard = 1001;

    readonly ColumnLayout _log = new(Space.S) { FitHeight = true, Padding = new Padding(Space.M), CrossAlign = Align.Start };
    readonly ScrollView _chatWindow;
    readonly TextBox _inputField = Ui.TextField(640, "メッセージ");
    readonly Label _textLength = Ui.Text(TextStyle.Label, "0 / 0", TextTone.Secondary, TextAlign.Right, "TextLength").Middle();
    readonly Node _stampModal = new("StampModal");
    readonly GridLayout _stampGrid = new(new System.Numerics.Vector2(120, 120), new System.Numerics.Vector2(Space.S, Space.S), 6) { FitHeight = true, Padding = new Padding(Space.S) };
    readonly ScrollView _stampWindow;
    readonly Dictionary<string, ITalkResponse> _receivedMessages = new(StringComparer.Ordinal);
    ViewChatResponse? _lastResponse;
    string _targetUserId = "fuga";
    int _maxTextLength;

    public UserChatSampleController() : base("UserChatSampleController", "チャットサンプル")
    {
        _chatWindow = new ScrollView(content: _log);
        _stampWindow = new ScrollView(content: _stampGrid);
        var logArea = new Node("Log").Place(Space.Margin, 84, 1088, 440);
        var bar = KitScrollbar.Create(428);
        logArea.Add(Ui.ItemFrame("LogPaper").Fill(), _chatWindow.Fill(0, 0, 18, 0), bar.At(1, 0.5f, -4, 0));
        _chatWindow.VerticalScrollbar = bar;
        var send = Ui.Button("送信", ButtonKind.Primary, 120, 44);
        var pictures = Ui.Button("画像", ButtonKind.Secondary, 120, 44);
        send.OnClick.Add(OnClickedPostButton);
        pictures.OnClick.Add(OnClickedShowStampModalWindow);
        Page.Add(logArea, Ui.Row(Space.M, _inputField, _textLength.Sized(100, 44), pictures, send).Place(Space.Margin, 544, 1088, 48));
        var grid = new Node("Grid").Sized(6 * 128 + 24, 380);
        var gridBar = KitScrollbar.Create(370);
        grid.Add(_stampWindow.Fill(0, 0, 18, 0), gridBar.At(1, 0.5f, -2, 0));
        _stampWindow.VerticalScrollbar = gridBar;
        var close = Ui.SecondaryButton("閉じる").Sounding(ButtonSounds.Back);
        close.OnClick.Add(OnCanceledStampModalWindow);
        _stampModal.Fill();
        _stampModal.Add(Ui.Curtain(), Ui.Window("画像を送る", WindowSize.XL, Ui.Column(Space.M, grid, close)).At(0.5f, 0.5f));
        _stampModal.Active = false;
        // Over the whole page, band included.
        Page.Parent!.AddChild(_stampModal);
        _inputField.Field.OnValueChanged.Add(OnChangedValue);
    }

    public static new string SceneName => "UserChatSampleController";

    public InputField Input => _inputField.Field;
    public string TextLength => _textLength.Text;
    public bool ChooserOpen => _stampModal.Active;
    public int ChooserCells => _stampGrid.Children.Count;

    /// <summary>What the log shows, top first: a line's text, or the asset code of a picture.</summary>
    public IReadOnlyList<string> LogEntries => [.. _log.Children.Select(n => n is Label l ? l.Text : n.FindNode<AsyncTextureLoader>()?.AssetCode ?? "")];

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion) =>
        // The partner is the player's first friend, whom the stand-in server always has.
        CommunicateServerOnWillAppear<GetFriendUsersResponse>(new GetFriendUsersRequest(), friends =>
        {
            if (friends.FriendLastResponseMap.Keys.FirstOrDefault()?.User?.Id is { } id) _targetUserId = id;
            CommunicateServerOnWillAppear<IndexResponse>(new IndexRequest(_targetUserId), response =>
            {
                _lastResponse = response.LastResponse;
                AppendLog(response.Responses);
                completion(ControllerTransitionStatus.Completed);
                _maxTextLength = response.MaxMessageLength;
                _inputField.Field.CharacterLimit = _maxTextLength;
                OnChangedValue(_inputField.Field.Text);
            }, completion);
        }, completion);

    public void OnChangedValue(string text) =>
        _textLength.Text = text.Length.ToString(CultureInfo.InvariantCulture) + " / " + _maxTextLength.ToString(CultureInfo.InvariantCulture);

    public void OnClickedPostButton() => Post(_inputField.Field.Text);

    public void Post(string text)
    {
        if (text.Length == 0) return;
        CommunicateServer<PostResponse>(new PostRequest(_targetUserId, text, _lastResponse?.Response?.Id), response =>
        {
            _inputField.Field.Text = "";
            if (response.LastResponse != null) _lastResponse = response.LastResponse;
            AppendLog(response.Responses);
        });
    }

    public void AppendLog(List<ViewChatResponse> messages)
    {
        foreach (var message in messages)
        {
            if (message.Response is not { Id: { } id } record || !_receivedMessages.TryAdd(id, record)) continue;
            var text = message.Message ?? "";
            if (ChooserPicture(text) is { } picture) AppendLog(picture, text[AssetPrefix.Length..]);
            else AppendLog(record.AuthorUserId + "さんの発言：\n" + text + "\n" + record.UpdatedAt.ToString("yyyy/MM/dd HH:mm:ss", CultureInfo.InvariantCulture));
        }
        _chatWindow.VerticalNormalizedPosition = 0;
    }

    public void AppendLog(string message)
    {
        var line = Ui.Text(TextStyle.Body, message, TextTone.Ink, name: "Line").Wrapping();
        line.RichText = false;
        line.Sized(1040, line.HeightFor(1040));
        _log.AddChild(line);
    }

    /// <summary>A picture of the log, 128 wide, as tall as its own shape asks once it has loaded.</summary>
    public void AppendLog(string pictureCode, string name)
    {
        var holder = new Node("Picture:" + name).Sized(128, 128);
        var image = new AsyncTextureLoader(TextureFit.Contain, "Image");
        holder.Add(image.Fill());
        image.Load(pictureCode);
        _log.AddChild(holder);
    }

    /// <summary>
    /// The picture a message names, only when it is "asset:" and one of the chooser's own codes
    /// ("images/cards/default/" and a number from 1 to 60); anything else another player sends is no picture.
    /// </summary>
    public static string? ChooserPicture(string message)
    {
        if (!message.StartsWith(AssetPrefix, StringComparison.Ordinal)) return null;
        var match = ChooserCode().Match(message[AssetPrefix.Length..]);
        if (!match.Success || !int.TryParse(match.Groups[1].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > ChooserCount) return null;
        return PictureOf(n);
    }

    /// <summary>The chooser's picture n: the pack's cards in turn, since the pack holds fewer than sixty.</summary>
    public static string PictureOf(int n) => Card.GetHalfsizeFrameImageAsset(FirstCard + (n - 1) % CardsInPack, false, false);

    [GeneratedRegex(@"\Aimages/cards/default/([1-9][0-9]?)\z", RegexOptions.CultureInvariant)]
    private static partial Regex ChooserCode();

    public void OnClickedShowStampModalWindow()
    {
        _stampModal.Active = true;
        for (var i = 1; i <= ChooserCount; i++)
        {
            var code = ChooserFolder + i.ToString(CultureInfo.InvariantCulture);
            var cell = new Button("Chooser:" + i.ToString(CultureInfo.InvariantCulture));
            var image = new AsyncTextureLoader(TextureFit.Contain, "Image");
            cell.Add(new Decoration("Ground") { Radius = Sizes.CellRadius, Color = Palette.Mist }.Fill(), image.Fill(4, 4, 4, 4));
            image.Load(PictureOf(i));
            cell.OnClick.Add(() =>
            {
                Post(AssetPrefix + code);
                OnCanceledStampModalWindow();
            });
            _stampGrid.AddChild(cell);
        }
    }

    public void OnCanceledStampModalWindow()
    {
        _stampModal.Active = false;
        _stampGrid.DestroyChildren();
    }

    public void OnSubmittedStampModalWindow() { }
}
