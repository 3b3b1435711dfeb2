using System.Collections;
using System.Numerics;
using Sorvell.Data.Scripts;
using Sorvell.Engine.Core;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Scheduling;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Vantor.Utilities;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Screens.Story;

/// <summary>
/// The speech window: a speaker's name plate and a line typed one visible character at a time, with the text tags
/// kept closed at every step; an ordinary or a shout balloon; an optional slide in before typing or out after.
/// </summary>
public sealed class TalkWindow : Node
{
    public const float DefaultSpeakWaitTime = 0.1f;
    public const float HiddenY = -210f;

    // The plate grows with the name up to this width; a longer name is set smaller to fit it.
    const float PlateMinWidth = 216, PlateMaxWidth = 440, NameLeft = 46, NameRight = 20;

    // A line too long for the window is set smaller, down to this size; past it, the window keeps the typed end in view.
    public static readonly IReadOnlyList<string> RichTextTags = ["b", "i", "size", "color"];

    readonly Node _window;
    readonly Box _defaultBalloon;
    readonly Box _shoutBalloon;
    readonly Node _namePlate;
    readonly Label _speaker;
    readonly Label _badgeMark = Ui.Text(TextStyle.Mark, "✦", TextTone.OnDark, TextAlign.Center).Middle();
    readonly Label _viewText;
    Routine? _typing;
    float _speakWaitTime = DefaultSpeakWaitTime;
    string _text = "";

    public TalkWindow() : base("TalkWindow")
    {
        // The window slides inside this frame: local y 0 shown, -210 hidden.
        Place(88, 468, 960, 156);
        _window = new Node("Window");
        _window.Fill();
        _defaultBalloon = Balloon("DefaultBalloon", Palette.Gold.WithAlpha(0.9f), 1.5f);
        _shoutBalloon = Balloon("ShoutBalloon", Palette.CoralLight, 3f);
        _shoutBalloon.Active = false;
        _namePlate = new Node("NamePlate");
        _namePlate.Place(32, -22, 216, 44);
        var plate = new Box("Plate") { Radius = Box.Pill, Gradient = Gradient.Vertical(Color.White, Palette.PaperCool), BorderWidth = 1.5f, BorderColor = Palette.CellEdge, Shadows = [Shadows.Of(3, 4, 0.3f)] };
        var badge = new Box("Badge") { Radius = Box.Pill, Gradient = Gradient.Vertical(Palette.CoralLight, Palette.Coral) };
        badge.Place(8, 8, 28, 28);
        badge.Add(_badgeMark.Fill());
        _speaker = Ui.Text(TextStyle.Speaker, "", TextTone.Ink, name: "Speaker").Middle().OneLine();
        // A name too long for the widest plate is set smaller, and past the smallest size, cut.
        _speaker.ShrinksTo(TextStyle.Caption).Ellipsis();
        _speaker.Place(NameLeft, 0, PlateMinWidth - NameLeft - NameRight, 44);
        _speaker.RichText = false;
        _namePlate.Add(plate.Fill(), badge, _speaker);
        _viewText = Ui.Text(TextStyle.Dialogue, "", TextTone.Paper, name: "Text");
        _viewText.KeepEndInView = true;
        _viewText.Place(64, 30, 860, 120);
        _window.Add(_defaultBalloon.Fill(), _shoutBalloon.Fill(), _viewText, _namePlate);
        Add(_window);
        BlocksInput = false;
        _window.BlocksInput = false;
    }

    static Box Balloon(string name, Color edge, float border)
    {
        var box = new Box(name)
        {
            Gradient = Gradient.Vertical(Palette.Indigo.WithAlpha(0.92f), Palette.Night.WithAlpha(0.94f)),
            Radius = 20,
            BorderWidth = border,
            BorderColor = edge,
            Shadows = [Shadows.Of(8, 12, 0.5f)],
            BlocksInput = false,
        };
        var inner = new Decoration("Hairline") { Radius = 15, Color = Color.Clear, BorderWidth = 1, BorderColor = Palette.Gold.WithAlpha(0.35f) };
        box.Add(inner.Fill(6, 6, 6, 6));
        // The bottom band of the window: the skin's faint sea waves over a violet haze that rises from the edge.
        var waves = new Box("Waves")
        {
            Radius = 14,
            Gradient = Gradient.Vertical(Palette.Violet.WithAlpha(0f), Palette.Violet.WithAlpha(0.22f)),
            Decorate = Sorvell.Shell.Skin.Waves.Pattern(12, 0.16f),
            BlocksInput = false,
        };
        waves.AnchorMin = Vector2.Zero;
        waves.AnchorMax = new Vector2(1, 0);
        waves.Pivot = new Vector2(0.5f, 0);
        waves.SizeDelta = new Vector2(-14, 40);
        waves.AnchoredPosition = new Vector2(0, 7);
        box.Add(waves);
        return box;
    }

    public string Text => _text;

    /// <summary>The typed part on show.</summary>
    public string ShownText => _viewText.Text;

    public string Speaker => _speaker.Text;

    public bool IsShout => _shoutBalloon.Active;

    /// <summary>True while no typing is in progress.</summary>
    public bool Finished => _typing is not { IsRunning: true };

    /// <summary>The window's own offset inside its frame (0 shown, -210 hidden).</summary>
    public float SlideY => _window.AnchoredPosition.Y;

    /// <summary>
    /// Sets out the script's lines and names, and the plate's mark, off the main thread while the story opens: the
    /// first line or name with a character of a fallback font then does not wait for the font to be looked up.
    /// </summary>
    public void PrepareAhead(IReadOnlyList<Talk> talks)
    {
        _viewText.PrepareAhead(talks.Select(t => t.Text));
        _speaker.PrepareAhead(talks.Select(t => t.Speaker));
        _badgeMark.PrepareAhead([_badgeMark.Text]);
    }

    public void SetSpeakWaitTimeRate(float rate) => _speakWaitTime = DefaultSpeakWaitTime / (rate <= 0 ? 1 : rate);

    public float SpeakWaitTime => _speakWaitTime;

    public void Set(string? speaker, string? text, Talk.BalloonType balloon, Talk.SlideAnimationType slide, Action? callback)
    {
        Active = true;
        _shoutBalloon.Active = balloon == Talk.BalloonType.Shout;
        _defaultBalloon.Active = balloon != Talk.BalloonType.Shout;
        _speaker.Text = speaker ?? "";
        _namePlate.Active = !string.IsNullOrEmpty(speaker);
        FitPlate();
        _text = text ?? "";
        // The size the whole line fits the window in, chosen once for the line so that it does not shrink while it is
        // typed (down to the log's size).
        _viewText.FitFor(_text, TextStyle.Dialogue, TextStyle.Reading);
        StopRoutine(_typing);
        _typing = null;
        switch (slide)
        {
            case Talk.SlideAnimationType.Out:
                StartRoutine(SlideOut(callback));
                break;
            case Talk.SlideAnimationType.In:
                StartRoutine(SlideIn(() => _typing = StartRoutine(Typing(callback))));
                break;
            default:
                _typing = StartRoutine(Typing(callback));
                break;
        }
    }

    /// <summary>The plate as wide as its name needs, between its least and its greatest width.</summary>
    void FitPlate()
    {
        var width = Math.Clamp(_speaker.SingleLineSize.X + NameLeft + NameRight, PlateMinWidth, PlateMaxWidth);
        _namePlate.Place(32, -22, width, 44);
        _speaker.Place(NameLeft, 0, width - NameLeft - NameRight, 44);
    }

    /// <summary>Shows the whole line at once; the line's completion is not called.</summary>
    public void Finish()
    {
        if (_typing is not { IsRunning: true }) return;
        StopRoutine(_typing);
        _typing = null;
        _viewText.Text = _text;
    }

    IEnumerator Typing(Action? callback)
    {
        _viewText.Text = "";
        var text = _text;
        var i = 0;
        while (i < text.Length)
        {
            while (text[i] == '<' && i < text.Length - 1)
            {
                var close = text.IndexOf('>', i + 1);
                if (close < 0 || !RichTextTags.Contains(TagName(text.Substring(i + 1, close - i - 1)))) break;
                i = close + 1 < text.Length ? close + 1 : close;
                if (close + 1 >= text.Length) break;
            }
            // A surrogate pair is shown whole.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length) i++;
            var shown = text[..(i + 1)];
            var open = GetUnclosedTags(shown);
            if (open.Count > 0) shown += "</" + string.Join("></", open) + ">";
            _viewText.Text = shown;
            var rate = Math.Max(1, World.Time.TargetFrameRate);
            yield return Wait.Seconds(_speakWaitTime / rate + rate / 1000.0);
            i++;
        }
        _viewText.Text = text;
        _typing = null;
        callback?.Invoke();
    }

    static string TagName(string inner)
    {
        var name = inner.Trim();
        var eq = name.IndexOf('=', StringComparison.Ordinal);
        if (eq >= 0) name = name[..eq];
        return name.Trim(' ', '/');
    }

    /// <summary>The tags opened and not closed in <paramref name="text"/>, the latest first.</summary>
    public static List<string> GetUnclosedTags(string text)
    {
        var stack = new Stack<string>();
        var at = 0;
        while (true)
        {
            var open = text.IndexOf('<', at);
            if (open < 0) break;
            at = open + 1;
            var close = text.IndexOf('>', at);
            if (close < 0) break;
            var inner = text.Substring(open + 1, close - open - 1).Trim();
            var name = TagName(inner);
            if (!RichTextTags.Contains(name)) continue;
            if (inner.StartsWith('/'))
            {
                if (stack.Count > 0) stack.Pop();
            }
            else stack.Push(name);
        }
        return [.. stack];
    }

    IEnumerator SlideIn(Action then)
    {
        var block = LoadingView.BlockInput();
        var released = false;
        void Release()
        {
            if (released) return;
            released = true;
            LoadingView.UnblockInput(block);
        }
        // A window switched off mid-slide must not keep the input blocked.
        using var guard = new DisableGuard(this, Release);
        _viewText.Text = "";
        var eased = new TimeEasingValue(TimeEasingValue.TimeType.DefaultTime) { EasingFunction = EasingUtil.easeInOutQuint };
        eased.Ease(HiddenY, 0, 0.3f);
        while (!eased.Completed)
        {
            _window.AnchoredPosition = new Vector2(0, eased.Value);
            yield return null;
        }
        _window.AnchoredPosition = Vector2.Zero;
        Release();
        then();
    }

    IEnumerator SlideOut(Action? callback)
    {
        var eased = new TimeEasingValue(TimeEasingValue.TimeType.DefaultTime) { EasingFunction = EasingUtil.easeInOutQuint };
        eased.Ease(0, HiddenY, 0.3f);
        while (!eased.Completed)
        {
            _window.AnchoredPosition = new Vector2(0, eased.Value);
            yield return null;
        }
        _window.AnchoredPosition = new Vector2(0, HiddenY);
        callback?.Invoke();
    }

    readonly List<Action> _onDisable = [];

    protected override void OnDisable()
    {
        foreach (var a in _onDisable.ToArray()) a();
    }

    protected override void OnDestroy()
    {
        foreach (var a in _onDisable.ToArray()) a();
    }

    sealed class DisableGuard : IDisposable
    {
        readonly TalkWindow _owner;
        readonly Action _action;

        public DisableGuard(TalkWindow owner, Action action)
        {
            _owner = owner;
            _action = action;
            owner._onDisable.Add(action);
        }

        public void Dispose() => _owner._onDisable.Remove(_action);
    }
}
