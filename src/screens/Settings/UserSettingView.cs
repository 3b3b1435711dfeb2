/*
 * Shows the player's names, take-over code and search id, and runs the windows that edit the names
 * and the take-over password. UserSettingView.Show must run first, because it stores the length
 * limits that are handed to a window each time it opens. SettingWindow supplies the frame, opening
 * and closing; NameWindow and TakeOverPasswordView add the fields, the checks and the requests.
 * Once the server has answered, a window calls the callback it was given, which refreshes the rows
 * behind it, and closes itself.
 */
using System.Globalization;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Achievements;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Sorvell.Shell.Skin;
using Vantor.Transport;
using Vantor.Utilities;
using SettingsApi = Sorvell.Protocol.Settings;

namespace Sorvell.Screens.Settings;

/// <summary>The player's names, the take-over code with its password, and the search id; each name opens its window.</summary>
public sealed class UserSettingView : Node
{
    const float RowWidth = 920;

    readonly AppSceneController _screen;
    readonly Label _nickName = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "NickName").OneLine(ellipsis: true);
    readonly Label _storyName = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "StoryName").OneLine(ellipsis: true);
    readonly Label _takeOverCodeLabel = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "TakeOverCode").OneLine();
    readonly Label _searchIdLabel = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "SearchId").OneLine();
    readonly KitButton _signUp = Ui.PrimaryButton("パスワードを設定する", Sizes.ButtonSmall);
    readonly KitButton _changePassword = Ui.SecondaryButton("パスワードを変更する", Sizes.ButtonSmall);
    readonly NameWindow _updateNickNameView;
    readonly NameWindow _updateStoryNameView;
    readonly TakeOverPasswordView _takeOverPasswordView;
    /// <summary>
    /// The four limits come from the index answer and stay 0 until Show has run.
    /// </summary>
    int _maxNickNameLength;
    int _maxStoryNameLength;
    int _maxTakeOverPasswordLength;
    int _minTakeOverPasswordLength;

    public UserSettingView(AppSceneController screen) : base("UserSettingView")
    {
        _screen = screen;
        this.Sized(RowWidth, 470);
        // The names are the player's own text: drawn as written, never as markup.
        _nickName.RichText = false;
        _storyName.RichText = false;
        Active = false;
        _updateNickNameView = new NameWindow(screen, "ニックネームの変更", "NickNameWindow", story: false);
        _updateStoryNameView = new NameWindow(screen, "ストーリー内の名前の変更", "StoryNameWindow", story: true);
        _takeOverPasswordView = new TakeOverPasswordView(screen);
        // Held apart from this view's own column: the controller adds this node to its root, so
        // the windows are not confined to the sheet's body.
        Windows = new Node("Windows").Fill();
        Windows.Add(_updateNickNameView, _updateStoryNameView, _takeOverPasswordView);
        var nick = Ui.SecondaryButton("変更", Sizes.ButtonSmall).Sounding();
        nick.OnClick.Add(OnClickOpenUpdateNickNameView);
        var story = Ui.SecondaryButton("変更", Sizes.ButtonSmall).Sounding();
        story.OnClick.Add(OnClickOpenUpdateStoryNameView);
        var copyCode = Ui.SecondaryButton("コピー", Sizes.ButtonSmall).Sounding();
        copyCode.OnClick.Add(OnClickedCopyTakeOverCode);
        var copyId = Ui.SecondaryButton("コピー", Sizes.ButtonSmall).Sounding();
        copyId.OnClick.Add(OnClickedCopySearchId);
        _signUp.Sounding().OnClick.Add(OnClickedOpenTakeOverPasswordView);
        _changePassword.Sounding().OnClick.Add(OnClickedOpenTakeOverPasswordView);
        var column = new ColumnLayout(Space.S).Fill();
        column.Add(Ui.Heading("PLAYER"), Row("ニックネーム", _nickName, nick), Row("ストーリー内の名前", _storyName, story),
            Ui.Heading("TAKE OVER"), Row("引き継ぎコード", _takeOverCodeLabel, copyCode), Row("引き継ぎパスワード", null, _signUp, _changePassword),
            Ui.Label(TextStyle.Caption, "機種変更のときは、引き継ぎコードとパスワードで今のデータを引き継げます。", TextTone.Secondary),
            Ui.Heading("FRIEND"), Row("検索ID", _searchIdLabel, copyId));
        Add(column);
    }

    /// <summary>The three edit windows, drawn over the whole screen.</summary>
    public Node Windows { get; }

    public string NickNameText => _nickName.Text;

    public string StoryNameText => _storyName.Text;

    public string TakeOverCodeText => _takeOverCodeLabel.Text;

    public bool SignUpShown => _signUp.Active;

    public NameWindow NickNameWindow => _updateNickNameView;

    public NameWindow StoryNameWindow => _updateStoryNameView;

    public TakeOverPasswordView PasswordWindow => _takeOverPasswordView;

    /// <summary>
    /// Builds one 56-high row; a null value leaves the text out, as in the password row. The
    /// buttons all get the same place, x = 920 - 20 - 240 = 660, so a row given two of them must
    /// keep no more than one active. ShowPasswordButtons does that for the password pair.
    /// </summary>
    static Node Row(string label, Label? value, params Node[] buttons)
    {
        var row = new Node("Row:" + label).Sized(RowWidth, 56);
        row.Add(Ui.ItemFrame("Cell", shadow: false).Fill(), Ui.Label(TextStyle.Label, label, TextTone.Secondary).Place(20, 18, 220, 20));
        if (value != null)
            row.Add(value.Place(250, 14, 460, 28));
        // Wide enough for the longest caption, "パスワードを設定する", with the pill's margin on both sides.
        foreach (var button in buttons)
            row.Add(button.Place(RowWidth - 20 - 240, 8, 240, 40));
        return row;
    }

    public void Show(SettingsApi.IndexResponse response)
    {
        // The names come from the user record, not from this response.
        ShowNames();
        _maxNickNameLength = response.MaxNicknameLength;
        _maxStoryNameLength = response.MaxStoryNameLength;
        _maxTakeOverPasswordLength = response.MaxTakeOverPasswordLength;
        _minTakeOverPasswordLength = response.MinTakeOverPasswordLength;
        _takeOverCodeLabel.Text = response.TakeOverCode ?? "";
        _searchIdLabel.Text = response.SearchId ?? "";
        ShowPasswordButtons(response.PasswordExist);
    }

    /// <summary>
    /// Also the callback of both name windows, so it reads the user record again rather than taking
    /// the typed text. With no user the nickname is empty. A null or empty story name shows the
    /// default 転校生, and that shown text is also what the story window starts with.
    /// </summary>
    void ShowNames()
    {
        var user = UserService.SharedInstance.User;
        _nickName.Text = user?.Name ?? "";
        _storyName.Text = user?.StoryName is { Length: > 0 } story ? story : "転校生";
    }

    /// <summary>
    /// Exactly one of the two buttons is active, depending on whether a password exists; both open
    /// the same window.
    /// </summary>
    void ShowPasswordButtons(bool exists)
    {
        _signUp.Active = !exists;
        _changePassword.Active = exists;
    }

    /// <summary>
    /// The callback runs after the server has answered, and from then on the row offers to change
    /// the password instead of setting one.
    /// </summary>
    public void OnClickedOpenTakeOverPasswordView() =>
        _takeOverPasswordView.Show(_takeOverCodeLabel.Text, _maxTakeOverPasswordLength, _minTakeOverPasswordLength, () => ShowPasswordButtons(true));

    public void OnClickOpenUpdateNickNameView() => _updateNickNameView.Show(_nickName.Text, _maxNickNameLength, ShowNames);

    public void OnClickOpenUpdateStoryNameView() => _updateStoryNameView.Show(_storyName.Text, _maxStoryNameLength, ShowNames);

    public void OnClickedCopyTakeOverCode() => NativeUtil.SetClipboard(_takeOverCodeLabel.Text);

    public void OnClickedCopySearchId() => NativeUtil.SetClipboard(_searchIdLabel.Text);
}

/// <summary>A window over the screen: a curtain, a gold-edged panel with its title, a close button and a body.</summary>
public abstract class SettingWindow : Node
{
    readonly RoundIconButton _close = new RoundIconButton("close", 44).Sounding(ButtonSounds.Back);

    /// <summary>
    /// Body is created by its property initializer, before this constructor runs, so it can be
    /// placed here and derived constructors can add to it afterwards. Its width of 504 is the
    /// window's 560 less 28 on each side, and the derived windows lay out their fields to that
    /// width.
    /// </summary>
    protected SettingWindow(AppSceneController screen, string title, string name) : base(name)
    {
        Screen = screen;
        Fill();
        Active = false;
        var window = new Node("Window").Place((1136 - 560) / 2, 150, 560, 340);
        window.Add(Ui.GoldPanel().Fill(), Ui.Text(TextStyle.Title, title, TextTone.Ink).Place(28, 18, 440, 36), _close.Place(560 - 62, 16, 44, 44), Body.Place(28, 70, 504, 250));
        Add(new Box("Scrim") { Color = Palette.Night.WithAlpha(0.55f) }.Fill(), window);
        // The close button gets no click handler in this class; it is handed to the panel instead.
        Panel = new Panel(this, Covering.KeepsBelow) { CloseButton = _close };
    }

    protected AppSceneController Screen { get; }

    protected Node Body { get; } = new("Body");

    public Panel Panel { get; }

    /// <summary>
    /// Does nothing when the panel is already open, so a repeated Show only refreshes the contents
    /// and does not stack the panel twice.
    /// </summary>
    protected void Open()
    {
        if (!Panel.IsOpen)
            Screen.Panels.Open(Panel);
    }

    public void OnClickedCloseButton()
    {
        // Back acts on the panel stack rather than on this window, so it is called only while this
        // window is on top. An answer that arrives after the player has closed the window
        // therefore does not close something else.
        if (Panel.IsTop)
            Screen.Panels.Back();
    }
}

/// <summary>The nickname or story-name window: the name cut to its maximum as editing ends, sent on 変更する.</summary>
public sealed class NameWindow : SettingWindow
{
    /// <summary>
    /// Picks the message, the request and whether an unchanged name is refused: true for the story
    /// name, false for the nickname.
    /// </summary>
    readonly bool _story;
    readonly Label _message = Ui.Text(TextStyle.Body, "", TextTone.Secondary, name: "Message").Wrapping();
    readonly Shell.Skin.TextBox _field = Ui.TextField(504);
    readonly KitButton _submit = Ui.PrimaryButton("変更する");
    Action? _callback;
    int _max;

    public NameWindow(AppSceneController screen, string title, string name, bool story) : base(screen, title, name)
    {
        _story = story;
        _field.Field.OnEndEdit.Add(_ => Cut());
        _submit.OnClick.Add(OnClickedUpdateButton);
        Body.Add(_message.Place(0, 0, 504, 60), _field.Place(0, 74, 504, 48), _submit.Place(152, 160, 200, 52));
    }

    public InputField Field => _field.Field;

    public string MessageText => _message.Text;

    /// <summary>
    /// Sets the text and the limit before opening, so the window never appears with values from its
    /// last use. A maximum of 10, for example, is shown as (最大10文字).
    /// </summary>
    public void Show(string current, int max, Action callback)
    {
        _callback = callback;
        _max = max;
        _message.Text = (_story ? "ストーリー内で呼ばれる名前です" : "あなたの名前を入力してください") + "\n(最大" + max.ToString(CultureInfo.InvariantCulture) + "文字)";
        _field.Field.Text = current;
        Open();
    }

    /// <summary>A name typed past the maximum keeps its first units, never half of a pair.</summary>
    void Cut()
    {
        // Length counts UTF-16 units, so a character stored as a surrogate pair counts as two. A
        // name exactly at the maximum is left alone, and a maximum of 0 or less turns cutting off.
        if (_max > 0 && _field.Field.Text.Length > _max)
            _field.Field.Text = StringUtil.CutTo(_field.Field.Text, _max);
    }

    public void OnClickedUpdateButton()
    {
        // Cut again here, so that the checks and the request below see the shortened name even if
        // editing has not ended yet.
        Cut();
        var text = _field.Field.Text;
        // An empty name only plays a sound: nothing is sent and the window stays open.
        if (text.Length == 0)
        {
            CommonAudioPlayer.PlaySE("empty");
            return;
        }
        // Only the nickname is compared with the current one, after the cut, so a long entry that
        // shortens to the same name is refused too. An unchanged story name is still sent.
        if (!_story && text == UserService.SharedInstance.User?.Name)
        {
            ModalDialog.ShowOK("確認", "すでに設定されている名前と同じです");
            return;
        }
        CommonAudioPlayer.PlaySE("ok");
        // Both requests end by refreshing the names and closing the window. The order differs
        // between them, but ShowNames touches only the labels in the rows, so it does not depend
        // on the window being open.
        if (_story)
            Screen.CommunicateServer<SettingsApi.UpdateStoryNameResponse>(new SettingsApi.UpdateStoryNameRequest(text), _ =>
            {
                _callback?.Invoke();
                OnClickedCloseButton();
            });
        else
            Screen.CommunicateServer<SettingsApi.UpdateNicknameResponse>(new SettingsApi.UpdateNicknameRequest(text), _ =>
            {
                OnClickedCloseButton();
                _callback?.Invoke();
            });
    }
}

/// <summary>The take-over password window: the code shown, the password of at least the minimum sent.</summary>
public sealed class TakeOverPasswordView : SettingWindow
{
    readonly Label _takeOverCode = Ui.Text(TextStyle.Row, "", TextTone.Ink, name: "Code").OneLine();
    readonly Shell.Skin.TextBox _takeOverPasswordField = Ui.TextField(504, "半角英数字");
    readonly KitButton _submit = Ui.PrimaryButton("設定する");
    Action? _callback;
    int _minTakeOverPasswordLength;

    public TakeOverPasswordView(AppSceneController screen) : base(screen, "引き継ぎパスワード", "PasswordWindow")
    {
        _takeOverPasswordField.Field.Password = true;
        _submit.OnClick.Add(OnClickedUpdateTakeOverPasswordButton);
        Body.Add(Ui.Label(TextStyle.Label, "引き継ぎコード", TextTone.Secondary).Place(0, 0, 200, 20), _takeOverCode.Place(0, 24, 504, 30),
            _takeOverPasswordField.Place(0, 74, 504, 48), _submit.Place(152, 160, 200, 52));
    }

    public InputField Field => _takeOverPasswordField.Field;

    /// <summary>
    /// Clears any password typed earlier, so each opening starts empty. The maximum is left to the
    /// field's character limit, which is why the submit step checks only the minimum.
    /// </summary>
    public void Show(string code, int max, int min, Action callback)
    {
        _callback = callback;
        _takeOverCode.Text = code;
        _takeOverPasswordField.Field.Text = "";
        _takeOverPasswordField.Field.CharacterLimit = max;
        _minTakeOverPasswordLength = min;
        Open();
    }

    public void OnClickedUpdateTakeOverPasswordButton()
    {
        var text = _takeOverPasswordField.Field.Text;
        // With a minimum of 8, seven characters bring up the message and leave the window open
        // with the text kept; eight are sent.
        if (text.Length < _minTakeOverPasswordLength)
        {
            ModalDialog.ShowOK("確認", "パスワードは" + _minTakeOverPasswordLength.ToString(CultureInfo.InvariantCulture) + "文字以上入力してください");
            return;
        }
        CommonAudioPlayer.PlaySE("ok");
        // The password buttons switch only once the answer has come. The window closes before the
        // achievement step, because OnClickedCloseButton acts only while this window is the top
        // panel.
        Screen.CommunicateServer<SettingsApi.UpdateTakeOverPasswordResponse>(new SettingsApi.UpdateTakeOverPasswordRequest(text), response =>
        {
            _callback?.Invoke();
            OnClickedCloseButton();
            // Passes on the user changes that came with the answer, so that setting a password can
            // lead to an achievement display.
            ClearAchievementsAnimationController.TryAddController(response.UserModification, null);
        });
    }
}
