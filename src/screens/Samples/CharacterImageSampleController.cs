/*
 * Shows a character's body picture with an expression picture laid over it, chosen through lists
 * built from the bundle names under one prefix. Control runs down a chain: ShowCharacterPage fills
 * the character choice, OnCharacterChanged lists that character's dresses, SelectDressAndPose
 * finds the body and its expressions, and ShowCurrent loads both. The lists are refilled silently,
 * so each step has to call the next one itself. A choice holds only a position, which has meaning
 * only against the list it was last filled from and, for characters, the page index.
 */
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Assets;
using Vantor.Controllers;

namespace Sorvell.Screens.Samples;

/// <summary>
/// Character talk pictures: a character (paged, 80 ids a page), a dress and pose, and an expression laid over the
/// body where the faces are cut from.
/// </summary>
public sealed class CharacterImageSampleController : SampleScreen
{
    public const string Prefix = "image/character/talk/";
    public const int CharacterDropdownMax = 80;

    readonly Choice _character = Ui.Choice(200, [""]);
    readonly Choice _dressAndPose = Ui.Choice(200, [""]);
    readonly Choice _expression = Ui.Choice(200, [""]);
    readonly AsyncTextureLoader _base = new(TextureFit.Contain, "Base");
    readonly AsyncTextureLoader _face = new(TextureFit.Contain, "Expression");
    readonly Label _code = Ui.Label(TextStyle.Caption, "", TextTone.Secondary);
    /// <summary>
    /// Holds the ids of all pages, not just the one on show, so a row of the choice needs the
    /// page's offset before it can index this list.
    /// </summary>
    List<string> _baseCharacterIds = [];
    List<string> _baseDressAndPoseNames = [];
    /// <summary>
    /// Full bundle names in the same order as the labels of the expression choice, so one index
    /// serves both.
    /// </summary>
    List<string> _expressionAssets = [];
    string? _baseAsset;
    int _characterPageIndex;
    int _expressionIndex;

    public CharacterImageSampleController() : base("CharacterImageSampleController", "キャラクター画像")
    {
        var prev = Ui.SecondaryButton("◀", Sizes.ButtonSmall);
        var next = Ui.SecondaryButton("▶", Sizes.ButtonSmall);
        var pagePrev = Ui.SecondaryButton("前の80人", Sizes.ButtonSmall);
        var pageNext = Ui.SecondaryButton("次の80人", Sizes.ButtonSmall);
        prev.OnClick.Add(() => SelectExpression(_expressionIndex - 1));
        next.OnClick.Add(() => SelectExpression(_expressionIndex + 1));
        // ShowCharacterPage sets its choice without notice, so the dresses and pictures follow
        // only because OnCharacterChanged is called after it.
        pagePrev.OnClick.Add(() => { ShowCharacterPage(_characterPageIndex - 1); OnCharacterChanged(); });
        pageNext.OnClick.Add(() => { ShowCharacterPage(_characterPageIndex + 1); OnCharacterChanged(); });
        _character.OnValueChanged.Add(_ => OnCharacterChanged());
        _dressAndPose.OnValueChanged.Add(SelectDressAndPose);
        _expression.OnValueChanged.Add(SelectExpression);
        var controls = Ui.Column(Space.M, Ui.Heading("CHARACTER"), _character, Ui.Row(Space.S, pagePrev, pageNext),
            Ui.Heading("DRESS / POSE"), _dressAndPose, Ui.Heading("EXPRESSION"), _expression, Ui.Row(Space.S, prev, next), _code);
        controls.FitWidth = controls.FitHeight = true;
        var stage = new Node("Stage").Add(_base.Fill(), _face);
        // The face's measures below are multiplied by 560 / 792, about 0.707, where 560 is the
        // stage height given here: 172 × 146 becomes about 122 × 103. A new stage height has to go
        // into those factors too.
        Page.Add(stage.At(0, 0, Space.Margin + 40, 0).Sized(400, 560), controls.At(1, 0.5f, -Space.Margin - 60, -30));
        // The face sits where the packer cut it from the body: 172 × 146 units, 185 above the body's centre.
        _face.At(0.5f, 0.5f, 0, 185 * 560f / 792f).Sized(172 * 560f / 792f, 146 * 560f / 792f);
    }

    public static new string SceneName => "CharacterImageSample";

    public IReadOnlyList<string> CharacterIds => _baseCharacterIds;

    public IReadOnlyList<string> DressAndPoseNames => _baseDressAndPoseNames;

    /// <summary>The body's picture has arrived, and the expression's too when there is one.</summary>
    public bool IsImageLoaded => _base.IsLoaded && (!_face.Active || _face.IsLoaded);

    protected override void onWillAppear(ControllerParameter parameter, Action<IControllerTransitionStatus> completion)
    {
        // The ids must be read before the first page is shown. Completion is reported without
        // waiting for the pictures; IsImageLoaded tells when they are there.
        _baseCharacterIds = CharacterIdsOf(Bundles(Prefix));
        ShowCharacterPage(0);
        OnCharacterChanged();
        completion(ControllerTransitionStatus.Completed);
    }

    /// <summary>The distinct first folders after the prefix, shortest first, then in order: digit ids read as numbers.</summary>
    public static List<string> CharacterIdsOf(IEnumerable<string> names) =>
        [.. names.Where(n => !n.Contains("expression", StringComparison.Ordinal))
            .Select(n => n[Prefix.Length..].Split('/')[0]).Distinct(StringComparer.Ordinal)
            .OrderBy(id => id.Length).ThenBy(id => id, StringComparer.Ordinal)];

    /// <summary>The "dress/pose" names of one character, without the picture and bundle suffixes.</summary>
    public static List<string> DressesOf(IEnumerable<string> names, string id) =>
        [.. names.Where(n => n.StartsWith(Prefix + id + "/", StringComparison.Ordinal) && !n.Contains("expression", StringComparison.Ordinal))
            .Select(n => { var parts = n.Replace(".png" + AssetPath.BundleSuffix, "", StringComparison.Ordinal).Split('/'); return parts[^2] + "/" + parts[^1]; })];

    void ShowCharacterPage(int page)
    {
        // Rounds up: 80 ids give 159 / 80 = 1 page and 81 give 160 / 80 = 2. No ids would give 0,
        // which Max raises to 1.
        var pages = Math.Max(1, (_baseCharacterIds.Count + CharacterDropdownMax - 1) / CharacterDropdownMax);
        _characterPageIndex = Wrap(page, pages);
        var ids = _baseCharacterIds.Skip(_characterPageIndex * CharacterDropdownMax).Take(CharacterDropdownMax).ToList();
        // An empty page still gets one blank option, so row 0 can be selected; the index checks
        // further down the chain stop on it.
        _character.SetOptions(ids.Count == 0 ? [""] : ids);
        _character.SetValueWithoutNotify(0);
    }

    void OnCharacterChanged()
    {
        // Turns the row into an index over all pages: row 5 on page 1 is 5 + 80 = 85.
        var index = _character.Value + _characterPageIndex * CharacterDropdownMax;
        if (index >= _baseCharacterIds.Count) return;
        _baseDressAndPoseNames = DressesOf(Bundles(Prefix), _baseCharacterIds[index]);
        _dressAndPose.SetOptions(_baseDressAndPoseNames.Count == 0 ? [""] : _baseDressAndPoseNames);
        _dressAndPose.SetValueWithoutNotify(0);
        SelectDressAndPose(0);
    }

    void SelectDressAndPose(int i)
    {
        var index = _character.Value + _characterPageIndex * CharacterDropdownMax;
        // The blank option of an empty list ends here, since 0 is not below a count of 0; the
        // pictures already shown then stay.
        if (index >= _baseCharacterIds.Count || i >= _baseDressAndPoseNames.Count) return;
        var prefix = Prefix + _baseCharacterIds[index] + "/";
        var name = _baseDressAndPoseNames[i];
        var all = Bundles(prefix);
        // The name lost its picture and bundle suffixes in DressesOf, so the full bundle name is
        // found again by its beginning; null when none matches.
        _baseAsset = all.FirstOrDefault(n => n.StartsWith(prefix + name, StringComparison.Ordinal));
        // Keeps the dress and drops the pose, "02/01" giving "02", so the poses of one dress offer
        // the same expressions.
        var dress = name[..name.LastIndexOf('/')];
        _expressionAssets = [.. all.Where(n => n.StartsWith(prefix + dress, StringComparison.Ordinal) && n.Contains("expression", StringComparison.Ordinal))];
        _expression.SetOptions(_expressionAssets.Count == 0 ? [""] : _expressionAssets.Select(n => System.IO.Path.GetFileName(n).Split('.')[0]));
        _expression.SetValueWithoutNotify(0);
        _expressionIndex = 0;
        ShowCurrent();
    }

    void SelectExpression(int k)
    {
        _expressionIndex = Wrap(k, _expressionAssets.Count);
        // This method is also the choice's change handler, so the value is set without notice to
        // keep it from calling itself again.
        _expression.SetValueWithoutNotify(_expressionIndex);
        ShowCurrent();
    }

    void ShowCurrent()
    {
        _base.Load(_baseAsset);
        // With no expressions the face is switched off, which guards the index below and lets
        // IsImageLoaded wait for the body alone.
        _face.Active = _expressionAssets.Count > 0;
        if (_face.Active) _face.Load(_expressionAssets[_expressionIndex]);
        _code.Text = _baseAsset ?? "";
        Ui.FitLabel(_code);
    }
}
