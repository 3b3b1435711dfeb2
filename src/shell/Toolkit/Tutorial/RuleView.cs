using System.Numerics;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;

namespace Sorvell.Shell.Toolkit.Tutorial;

/// <summary>
/// The paged viewer of a feature's rule pictures: the family's caption, one picture a page, a row of page marks,
/// arrows that go round from the last page to the first and back, and a close button. A screen opens it over itself
/// with the family and its page count, and goes on when it is closed:
/// <code>
/// _ruleView.Show(Tutorial.Type.Deck, 4, () => { _ruleView.Active = false; NextStep(); });
/// </code>
/// A picture that does not load leaves its page empty; the marks and the arrows still page.
/// </summary>
public sealed class RuleView : Node
{
    /// <summary>The pictures' size as packed (880×500), shown at four fifths.</summary>
    public static readonly Vector2 PictureSize = new(704, 400);

    readonly Picture _rulePicture;
    readonly AsyncImageLoader _ruleImage;
    readonly Func<Toggle> _rulePositionImageTemplate = () => new PageMark();
    readonly RowLayout _rulePositionParent;
    readonly Window _window;
    int _currentRuleIndex;
    int _ruleImageCountMax;
    Action? _callback;
    Tutorial.Type _type;
    Func<int, Vantor.Assets.Asset> _pictureOf = page => Tutorial.GetStillImageAsset(Tutorial.Type.Main, page);

    public RuleView() : base("RuleView")
    {
        Fill();
        _window = new Window("", WindowSize.XL);
        _window.At(0.5f, 0.5f);
        _rulePicture = new DecorationPicture(null, "RuleImage") { PreserveAspect = true };
        _rulePicture.At(0.5f, 1, 0, -4).Sized(PictureSize.X, PictureSize.Y);
        _rulePicture.Pivot = new Vector2(0.5f, 1);
        _ruleImage = _rulePicture.Attach(new AsyncSpriteLoader());
        _rulePositionParent = new RowLayout(Space.S) { CrossAlign = Align.Center, Justify = Align.Center, Name = "RulePositions" };
        _rulePositionParent.At(0.5f, 0, 0, 8).Sized(PictureSize.X, 20);
        _rulePositionParent.Pivot = new Vector2(0.5f, 0);
        Back = new RoundIconButton("back", 48) { Name = "RuleBack" };
        Back.At(0, 0.5f, -20, 14);
        Back.OnClick.Add(OnClickedRuleBackButton);
        Forward = new RoundIconButton("next", 48) { Name = "RuleForward" };
        Forward.At(1, 0.5f, 20, 14);
        Forward.OnClick.Add(OnClickedRuleForwardButton);
        _window.Body.Add(_rulePicture, _rulePositionParent, Back, Forward);
        Close = new RoundIconButton("close", 44) { Sound = ButtonSounds.Back, Name = "Close" };
        Close.At(1, 1, -14, -10);
        Close.OnClick.Add(OnClickedCloseButton);
        _window.Add(Close);
        Add(Ui.Curtain(), _window);
        Active = false;
    }

    public RoundIconButton Back { get; }

    public RoundIconButton Forward { get; }

    public RoundIconButton Close { get; }

    /// <summary>The window the pages stand in, for a screen that adds a control of its own.</summary>
    public Window Frame => _window;

    public string Caption => _window.Title;

    public Tutorial.Type Type => _type;

    /// <summary>The page on show, from 0.</summary>
    public int CurrentIndex => _currentRuleIndex;

    public int PageCount => _ruleImageCountMax;

    /// <summary>The page marks, in order; the one of the page on show is on.</summary>
    public IReadOnlyList<Toggle> Marks => [.. _rulePositionParent.Children.OfType<Toggle>()];

    /// <summary>The picture's asset for the page on show.</summary>
    public Vantor.Assets.Asset? RequestedPicture => _ruleImage.RequestedAsset ?? _ruleImage.ImageAsset;

    public bool PictureShown => _rulePicture.Sprite != null;

    /// <summary>Opens the viewer on the first of <paramref name="page"/> pages of a family; closing runs <paramref name="callback"/>.</summary>
    public void Show(Tutorial.Type type, int page, Action? callback = null)
    {
        _type = type;
        Show(Tutorial.TitleName(type), page, p => Tutorial.GetStillImageAsset(type, p), callback);
    }

    /// <summary>Opens the viewer on the first of <paramref name="page"/> pages whose pictures <paramref name="pictureOf"/> names (pages from 1).</summary>
    public void Show(string caption, int page, Func<int, Vantor.Assets.Asset> pictureOf, Action? callback = null)
    {
        _callback = callback;
        _pictureOf = pictureOf;
        _rulePositionParent.DestroyChildren();
        _currentRuleIndex = 0;
        _ruleImageCountMax = page;
        _window.Title = caption;
        for (var i = 0; i < page; i++) _rulePositionParent.Add(_rulePositionImageTemplate());
        ShowPage(0);
        Active = true;
    }

    /// <summary>Shows page <paramref name="index"/> (from 0) of a family.</summary>
    public void ShowRuleImage(Tutorial.Type type, int index)
    {
        _type = type;
        _pictureOf = p => Tutorial.GetStillImageAsset(type, p);
        ShowPage(index);
    }

    void ShowPage(int index)
    {
        _ruleImage.RequestedAsset = _pictureOf(index + 1);
        ChangeRulePositionImage(index);
    }

    /// <summary>Marks page <paramref name="index"/> in the row.</summary>
    public void ChangeRulePositionImage(int index)
    {
        var marks = Marks;
        for (var i = 0; i < marks.Count; i++) marks[i].IsOn = i == index;
    }

    public void OnClickedRuleForwardButton()
    {
        if (_ruleImageCountMax < 1) return;
        _currentRuleIndex = (_currentRuleIndex + 1) % _ruleImageCountMax;
        ShowPage(_currentRuleIndex);
    }

    public void OnClickedRuleBackButton()
    {
        if (_ruleImageCountMax < 1) return;
        _currentRuleIndex = (_currentRuleIndex + _ruleImageCountMax - 1) % _ruleImageCountMax;
        ShowPage(_currentRuleIndex);
    }

    /// <summary>With a callback the callback takes over (it hides the view or moves on); without one the view hides.</summary>
    public void OnClickedCloseButton()
    {
        if (_callback != null)
        {
            _callback();
            return;
        }
        Active = false;
    }

    /// <summary>A page mark: a small dot, coral when its page is on show. It is shown only; a tap on it does nothing.</summary>
    sealed class PageMark : Toggle
    {
        readonly Decoration _dot;

        public PageMark() : base("RulePosition")
        {
            Size = new Vector2(14, 14);
            _dot = AddChild(new Decoration("Dot") { Radius = Box.Pill, Color = Palette.MistDeep });
            _dot.Fill();
            LookChanged += _ => Paint();
            BlocksInput = false;
        }

        void Paint()
        {
            _dot.Color = IsOn ? Palette.Coral : Palette.MistDeep;
            _dot.Scale = new Vector2(IsOn ? 1.15f : 1f);
        }
    }
}
