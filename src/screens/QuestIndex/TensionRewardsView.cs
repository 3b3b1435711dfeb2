using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Graphics;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Protocol.Quests;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;
using Vantor.Utilities;

namespace Sorvell.Screens.QuestIndex;

/// <summary>
/// What a stage can give: on the first tab the rewards by the tension reached at the clear, in ranges from the highest,
/// on the second the items the stage can drop. It keeps the last stage whose answer came, and shows that one again
/// without asking; a request that failed leaves nothing kept, so the next opening asks again.
/// </summary>
public sealed class TensionRewardsView : QuestPopup
{
    readonly TabBar _tabs = Ui.Tabs(300, "テンション", "ドロップ");
    readonly ColumnLayout _rows;
    readonly ScrollView _scroll;
    readonly Label _infoText = Ui.Text(TextStyle.Caption, "", TextTone.Secondary, name: "InfoText").Wrapping();
    readonly List<Node> _items = [];
    List<ViewQuestTensionReward> _tensionRewards = [];
    List<ViewContent> _dropContents = [];
    string _tensionRewardInfoText = "";
    string _dropItemInfoText = "";
    int _stageId;

    public TensionRewardsView() : base("TensionRewardsView", "報酬", WindowSize.L)
    {
        var list = Ui.List(670, 300, out _rows);
        _scroll = list.FindNode<ScrollView>()!;
        Window.Body.Add(_tabs.Place(185, 0, 300, 40), _infoText.Place(0, 50, 670, 40), list.Place(0, 96, 670, 300));
        _tabs.OnChanged.Add(i =>
        {
            if (i == 0) OnClickedTensionTab();
            else OnClickedDropTab();
        });
    }

    /// <summary>The stage whose rewards are kept (0 before any answer).</summary>
    public int StageId => _stageId;

    public bool TensionTabCurrent => _tabs.Selected == 0;

    public string InfoText => _infoText.Text;

    /// <summary>The headings and rows in order: a heading's text, or a reward's name and amount.</summary>
    public IReadOnlyList<string> Lines => [.. _items.Select(i => i switch
    {
        TensionRewardRibon r => r.Text,
        TensionRewardItem r => r.NameText + " " + r.AmountText,
        _ => "",
    })];

    public IReadOnlyList<Node> Entries => _items;

    /// <summary>Shows the rewards of a stage; the same stage as the last answer's shows as it was left.</summary>
    public void Show(int stageId)
    {
        if (stageId == _stageId)
        {
            Open();
            return;
        }
        if (FindAncestor<AppSceneController>() is not { } screen) return;
        screen.CommunicateServer<GetTensionRewardsResponse>(new GetTensionRewardsRequest(stageId), response =>
        {
            // Kept only once the answer is here: after a failure another stage's rewards must not stand for this one.
            _stageId = stageId;
            _tensionRewards = response.ViewQuestTensionRewards;
            _dropContents = [.. response.DropContents];
            _tensionRewardInfoText = response.TensionRewardInfoText ?? "";
            _dropItemInfoText = response.DropItemInfoText ?? "";
            Open();
            if (_tabs.Selected != 0) _tabs.Selected = 0;
            else OnClickedTensionTab();
        });
    }

    public void OnClickedTensionTab()
    {
        DestroyItems();
        _infoText.Text = _tensionRewardInfoText;
        foreach (var reward in _tensionRewards.StableSorted(r => r.RangeMax, descending: true))
        {
            Add(new TensionRewardRibon("テンション " + QuestTexts.Number(reward.RangeMin) + "〜" + QuestTexts.Number(reward.RangeMax), reward.RangeId));
            foreach (var content in reward.Contents.OfType<ViewContent>())
                Add(new TensionRewardItem(content));
        }
        _scroll.VerticalNormalizedPosition = 1;
    }

    public void OnClickedDropTab()
    {
        DestroyItems();
        _infoText.Text = _dropItemInfoText;
        foreach (var content in _dropContents)
            Add(new TensionRewardItem(content));
        _scroll.VerticalNormalizedPosition = 1;
    }

    void Add(Node item)
    {
        _rows.AddChild(item);
        _items.Add(item);
    }

    public void DestroyItems()
    {
        foreach (var item in _items) item.Destroy();
        _items.Clear();
    }
}

/// <summary>A tension range's heading with its icon (one to three flames of colour); a range past the icons has none.</summary>
public sealed class TensionRewardRibon : Node
{
    public const int Icons = 3;
    readonly Label _text = Ui.Text(TextStyle.Strong, "", TextTone.OnDark, name: "Text").Middle();

    public TensionRewardRibon(string text, int rangeId) : base("TensionRewardRibon")
    {
        this.Sized(650, 40);
        Add(new Ribbon(Palette.Violet, "Band").Place(0, 2, 420, 36), _text.Place(56, 2, 340, 36));
        HasIcon = rangeId >= 1 && rangeId <= Icons;
        if (HasIcon)
            for (var i = 0; i < rangeId; i++)
                Add(new Sparkle(i == 2 ? Palette.Coral : Palette.Gold, 14, "Flame").Place(10 + i * 14, 13, 14, 14));
        _text.Text = text;
    }

    public bool HasIcon { get; }

    public string Text => _text.Text;
}

/// <summary>One reward: its picture, name and amount.</summary>
public sealed class TensionRewardItem : Node
{
    readonly AsyncTextureLoader _contentImage = new(TextureFit.Contain, "ContentImage");
    readonly Label _contentNameText = Ui.Text(TextStyle.Strong, "", TextTone.Ink, name: "Name").Middle().OneLine(ellipsis: true);
    readonly Label _contentAmountWithSuffix = Ui.Text(TextStyle.Strong, "", TextTone.Ink, TextAlign.Right, "Amount").Middle();

    public TensionRewardItem(ViewContent content) : base("TensionRewardItem")
    {
        this.Sized(650, 64);
        Add(Ui.ItemFrame(shadow: false).Fill(), _contentImage.Place(12, 6, 52, 52), _contentNameText.Place(80, 0, 400, 64), _contentAmountWithSuffix.Place(480, 0, 150, 64));
        _contentImage.Load(content.ImageAsset);
        _contentNameText.Text = content.DisplayName ?? "";
        _contentAmountWithSuffix.Text = content.AmountWithSuffix ?? "";
    }

    public string NameText => _contentNameText.Text;

    public string AmountText => _contentAmountWithSuffix.Text;
}
