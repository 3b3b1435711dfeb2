/*
 * Lets the player choose how many of one deliverable to craft and sends that number to the server.
 * Show works out the most the held materials allow and starts the count there. The plus and minus
 * buttons then change that one count, and every step rewrites the labels, the materials' used
 * amounts and the buttons' states from it. A successful craft hands the answer to the animation
 * controller, whose completion hides the panel and passes the same answer to the callback given to
 * Show.
 */
using System.Globalization;
using Sorvell.Data.Assets;
using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Input;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Screens.Events.EventTops;
using Sorvell.Shell.Audio;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using CreationsApi = Sorvell.Protocol.Event.Creations;
using TopsApi = Sorvell.Protocol.Event.Tops;

namespace Sorvell.Screens.Events.CreationEvent;

/// <summary>
/// The crafting panel: one deliverable, its materials with the held and the used amounts, the count (opening on the
/// most the materials allow, at most a hundred) with minus and plus that step by ten after nine repeats of a held
/// press, the points the craft is worth and the button that crafts. A craft plays the creation animation; when it
/// ends the panel closes and the top is drawn again from the craft's answer.
/// </summary>
public sealed class CreationView : Node
{
    public const int MaxCreateCount = 100;
    public const int MinCreateCount = 1;
    public const int EventExecutionTimesToBoost = 10;

    readonly Window _window = new("", WindowSize.L);
    readonly Node _root = new("Root");
    readonly AsyncTextureLoader _createItemImage = new(TextureFit.Contain, "CreateItemImage");
    /// <summary>
    /// Built once and reused for each deliverable; SetMaterials shows as many as it needs and hides
    /// the rest.
    /// </summary>
    readonly CreateEventMaterial[] _materialContents = [.. Enumerable.Range(0, CreationItemButton.Slots).Select(_ => new CreateEventMaterial())];
    readonly Label _totalPoint = Ui.Text(TextStyle.Headline, "", TextTone.Coral, TextAlign.Center, "TotalPoint").Middle().OneLine();
    readonly Label _createAmountLabel = Ui.Text(TextStyle.Title, "", TextTone.Ink, TextAlign.Center, "CreateAmount").Middle().OneLine();
    readonly RoundIconButton _plusButton = new RoundIconButton("plus", 56) { Name = "Plus" }.Silent();
    // The steppers sound as they are pressed down; a held press steps on without a sound.
    readonly RoundIconButton _minusButton = new RoundIconButton("minus", 56) { Name = "Minus" }.Silent();
    readonly LongPressContinuation _plusPress;
    readonly LongPressContinuation _minusPress;
    readonly KitButton _submit = Ui.Button("製作する", ButtonKind.Primary, 220, 52);
    readonly RoundIconButton _close = new("close", 44) { Sound = ButtonSounds.Back, Name = "CreationClose" };
    AppSceneController? _screen;
    int _createAmount;
    /// <summary>
    /// Upper bound of the count and the second number of the label; 0 leaves both steppers off.
    /// </summary>
    int _maxCreateAmount;
    int _deliverableItemPt;

    /// <summary>How often the press now held has stepped; every press down starts it again.</summary>
    int _eventExecutionTimes;

    public CreationView() : base("CreationView")
    {
        Fill();
        _window.At(0.5f, 0.5f);
        var materials = new RowLayout(Space.S) { Name = "Materials", Justify = Align.Start };
        foreach (var material in _materialContents)
            materials.Add(material);
        // Three events drive a stepper: the press down starts the repeat count again and sounds,
        // while the click and each repeat of a held press go to the same step method.
        _plusPress = _plusButton.Attach(new LongPressContinuation());
        _minusPress = _minusButton.Attach(new LongPressContinuation());
        _plusButton.Attach(new DownButton()).OnDown.Add(OnPointerDownPlusButton);
        _minusButton.Attach(new DownButton()).OnDown.Add(OnPointerDownMinusButton);
        _plusButton.OnClick.Add(OnClickedPlusButton);
        _minusButton.OnClick.Add(OnClickedMinusButton);
        _plusPress.OnLongPress.Add(OnClickedPlusButton);
        _minusPress.OnLongPress.Add(OnClickedMinusButton);
        _submit.OnClick.Add(OnClickedSubmitButton);
        _close.At(1, 1, -14, -10);
        _close.OnClick.Add(OnClickedCloseButton);
        var photo = new Node("Photo").Place(0, 0, 150, 150).Add(new Decoration("Ground") { Radius = Sizes.CellRadius, Color = Palette.Mist }.Fill(), _createItemImage.Fill(10, 10, 10, 10));
        _root.Fill();
        _root.Add(photo, materials.Place(168, 0, 520, 150),
            new Decoration("Rule") { Color = Palette.CellEdge }.Place(0, 166, 686, 1.5f),
            Ui.Text(TextStyle.Heading, "製作数", TextTone.Secondary, TextAlign.Center).Place(180, 178, 326, 16),
            _minusButton.Place(180, 196, 56, 56), _createAmountLabel.Place(246, 196, 194, 56), _plusButton.Place(450, 196, 56, 56),
            Ui.Text(TextStyle.Heading, "獲得ポイント", TextTone.Secondary, TextAlign.Center).Place(520, 178, 166, 16), _totalPoint.Place(520, 196, 166, 56),
            _submit.Place(233, 300, 220, 52));
        _window.Body.Add(_root);
        _window.Add(_close);
        Add(Ui.Curtain(), _window);
        Active = false;
    }

    public int CreateAmount => _createAmount;

    public int MaxCreateAmount => _maxCreateAmount;

    public string AmountText => _createAmountLabel.Text;

    public string TotalPointText => _totalPoint.Text;

    public RoundIconButton PlusButton => _plusButton;

    public RoundIconButton MinusButton => _minusButton;

    public KitButton SubmitButton => _submit;

    public IReadOnlyList<CreateEventMaterial> Materials => [.. _materialContents.Where(m => m.Active)];

    public EventCreationsDeliverable? Deliverable { get; private set; }

    Action<TopsApi.IndexResponse>? _refresh;

    /// <summary>Opens the panel on the most the held materials allow; <paramref name="materials"/> are the event's materials this deliverable uses.</summary>
    public void Show(AppSceneController screen, EventCreationsDeliverable deliverable, List<EventCreationsItem> materials, List<UserItem>? owned,
        Action<TopsApi.IndexResponse> refresh)
    {
        _screen = screen;
        Deliverable = deliverable;
        _refresh = refresh;
        _deliverableItemPt = deliverable.Pt;
        _createItemImage.Load(deliverable.NoFrameImageAsset);
        _window.Title = (deliverable.Name ?? "") + "製作";
        // The limit and the count have to be in place before the label and the buttons are written
        // from them, and the materials before UpdateLabel passes the count on to them.
        _createAmount = _maxCreateAmount = GetMaxCreateAmount(deliverable, owned);
        SetMaterials(deliverable, materials, owned);
        UpdateLabel(_createAmount);
        UpdatePlusMinusButton(_createAmount);
        // An earlier craft may have left the inside hidden through InnerHide.
        _root.Active = true;
        Active = true;
        _window.Open();
    }

    /// <summary>The most crafts the held materials allow, at most a hundred; 0 when a material is missing or nothing is needed.</summary>
    public static int GetMaxCreateAmount(EventCreationsDeliverable deliverable, List<UserItem>? owned)
    {
        // int.MaxValue marks that no material has counted yet. With 3 and 5 needed and 20 and 12
        // held, 20 / 3 gives 6 and 12 / 5 gives 2, so 2 crafts are possible; a single material
        // with 3 needed and 700 held gives 233, cut to 100.
        var m = int.MaxValue;
        foreach (var (itemId, required) in deliverable.MaterialsMap)
        {
            // Leaves out materials of which nothing is needed, which also keeps the division below
            // from dividing by zero.
            if (required < 1)
                continue;
            var held = owned?.FirstOrDefault(o => o.ItemId == itemId);
            // One missing material sets the limit to 0, and the minimum keeps it there for the
            // materials that follow.
            m = held is null ? 0 : Math.Min(m, held.Amount / required);
        }
        return m == int.MaxValue ? 0 : Math.Min(m, MaxCreateCount);
    }

    void SetMaterials(EventCreationsDeliverable deliverable, List<EventCreationsItem> materials, List<UserItem>? owned)
    {
        // Materials past the last slot are dropped; an item absent from the deliverable's map
        // counts as 0 needed, one not held as 0 held.
        for (var i = 0; i < materials.Count && i < _materialContents.Length; i++)
        {
            var itemId = materials[i].ItemId;
            _materialContents[i].Set(itemId, deliverable.MaterialsMap.GetValueOrDefault(itemId), owned?.FirstOrDefault(o => o.ItemId == itemId)?.Amount ?? 0, 0);
        }
        for (var i = 0; i < _materialContents.Length; i++)
            _materialContents[i].Active = i < materials.Count;
    }

    /// <summary>
    /// For 12 of at most 20 at 50 points each this writes 12/20 and 600pt. The materials get the
    /// same count, hidden slots too.
    /// </summary>
    void UpdateLabel(int n)
    {
        _createAmountLabel.Text = n.ToString("N0", CultureInfo.InvariantCulture) + "/" + _maxCreateAmount.ToString("N0", CultureInfo.InvariantCulture);
        _totalPoint.Text = (_deliverableItemPt * n).ToString("N0", CultureInfo.InvariantCulture) + "pt";
        foreach (var material in _materialContents)
            material.UpdateUsageAmount(n);
    }

    /// <summary>
    /// The strict comparisons turn a button off at its own bound, so at a limit of 1 or 0 neither
    /// can be pressed.
    /// </summary>
    void UpdatePlusMinusButton(int n)
    {
        _plusButton.Interactable = n < _maxCreateAmount;
        _minusButton.Interactable = n > MinCreateCount;
    }

    public void OnPointerDownPlusButton() => PressDown(_plusButton);

    public void OnPointerDownMinusButton() => PressDown(_minusButton);

    /// <summary>
    /// A press on a button that is off neither sounds nor restarts the repeat count.
    /// </summary>
    void PressDown(Button button)
    {
        if (!button.Interactable)
            return;
        _eventExecutionTimes = 0;
        CommonAudioPlayer.PlaySE("tap");
    }

    public void OnClickedPlusButton()
    {
        if (!_plusButton.Interactable)
            return;
        // Counted before the step size is asked for, so the tenth step of one press is the first
        // to move by ten. From 50 with a limit of 100 a held press goes one by one to 59, then to
        // 69, 79, 89, 99 and 100. The counter stops at ten, as more makes no difference.
        _eventExecutionTimes = Math.Min(_eventExecutionTimes + 1, EventExecutionTimesToBoost);
        _createAmount = Math.Min(_createAmount + GetChangeValue(true), _maxCreateAmount);
        UpdateLabel(_createAmount);
        UpdatePlusMinusButton(_createAmount);
    }

    public void OnClickedMinusButton()
    {
        if (!_minusButton.Interactable)
            return;
        _eventExecutionTimes = Math.Min(_eventExecutionTimes + 1, EventExecutionTimesToBoost);
        // The step stays ten near the bottom and the lower bound cuts it: 11 goes to 1, and so
        // does 5.
        _createAmount = Math.Max(_createAmount - GetChangeValue(false), MinCreateCount);
        UpdateLabel(_createAmount);
        UpdatePlusMinusButton(_createAmount);
    }

    /// <summary>One while the press has stepped fewer than ten times, then ten (never past the most).</summary>
    public int GetChangeValue(bool isPlusButton) =>
        _eventExecutionTimes < EventExecutionTimesToBoost ? 1 : isPlusButton ? Math.Min(10, _maxCreateAmount - _createAmount) : 10;

    /// <summary>Sends the count shown now; a success plays the animation over the top, whose end closes the panel and draws the top again.</summary>
    public void OnClickedSubmitButton()
    {
        if (_screen == null || Deliverable == null)
            return;
        // Fixed before the request, as the answer comes later and its bonus is worked out against
        // the number sent.
        var amount = _createAmount;
        _screen.CommunicateServer<CreationsApi.CreateItemResponse>(new CreationsApi.CreateItemRequest(Deliverable.Id, amount), response =>
        {
            if (!response.IsSuccess)
                return;
            // Read before the animation is added, which brings music of its own; the completion
            // puts this one back.
            var music = CommonAudioPlayer.CurrentBGM;
            var background = AssetDictionary.GetBackgroundImage(response.BackgroundId.ToString(CultureInfo.InvariantCulture), response.TimeRange.ToString(CultureInfo.InvariantCulture));
            // The bonus is what the answer grants beyond the request: 10 asked and 12 answered
            // gives 2, and the animation shows 10 first and 12 after. Without a character in the
            // answer the id 0 is passed.
            var parameter = EventItemCreateAnimationController.GenerateParameter(response.CreationsCharacter?.CharacterId ?? 0, response.CreationsCharacter?.Dress,
                response.MotionName, response.Deliverable?.FrameImageAsset, amount, response.Amount - amount, response.Deliverable?.Id ?? 0, background,
                response.SuccessTypeId, response.StartAnimationFolderName, () =>
                {
                    Active = false;
                    if (music != null)
                        CommonAudioPlayer.PlayBGMAsync(music, 1f);
                    _refresh?.Invoke(response);
                });
            AppApplication.AddSubController<EventItemCreateAnimationController>(parameter, _ => InnerHide());
        }, () => { });
    }

    public void OnClickedCloseButton() => Active = false;

    /// <summary>Hides the panel's inside only, behind the animation.</summary>
    public void InnerHide() => _root.Active = false;
}
