using Sorvell.Data.Views;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Rendering;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;
using Sorvell.Shell.Skin;
using Sorvell.Shell.Toolkit;

namespace Sorvell.Screens.QuestIndex;

/// <summary>
/// A popup of the quest index: a window over a curtain with its close button. The screen opens it on its panel stack
/// (<see cref="Opening"/>), so the back key and the close button put it away with the back sound.
/// </summary>
public abstract class QuestPopup : Node
{
    protected QuestPopup(string name, string title, WindowSize size) : base(name)
    {
        Fill();
        Active = false;
        Window = new Window(title, size);
        Close = new RoundIconButton("close", 40) { Name = "Close", Sound = ButtonSounds.Back };
        Window.AddChild(Close).At(1, 1, -14, -12);
        Add(Ui.Curtain(), Window.At(0.5f, 0.5f));
    }

    public Window Window { get; }

    public RoundIconButton Close { get; }

    /// <summary>Puts the popup on the screen's panel stack; the screen sets it, else the popup only shows.</summary>
    public Action<QuestPopup>? Opening { get; set; }

    protected void Open()
    {
        if (Opening != null) Opening(this);
        else Active = true;
        Window.Open();
    }
}

/// <summary>A stage's long description and the story chapter it belongs to.</summary>
public sealed class StageDetailInfoView : QuestPopup
{
    readonly Label _description = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "Description").Wrapping();
    readonly Label _relationStorys = Ui.Text(TextStyle.Caption, "", TextTone.Accent, name: "RelationStorys").Wrapping();

    public StageDetailInfoView() : base("StageDetailInfoView", "ステージ詳細", WindowSize.M) =>
        Window.Body.Add(_description.Place(0, 0, 570, 230), _relationStorys.Place(0, 250, 570, 40));

    public string DescriptionText => _description.Text;

    public string RelationText => _relationStorys.Text;

    public void Show(string description, string relationStorys)
    {
        _description.Text = description;
        _relationStorys.Text = string.IsNullOrEmpty(relationStorys) ? "" : "関連ストーリー：" + relationStorys;
        Open();
    }
}

/// <summary>A challenge stage's conditions: how much faster tension and guts rise, its turns and how often missions come.</summary>
public sealed class ChallengeStageDetailInfoView : QuestPopup
{
    readonly Label _description = Ui.Text(TextStyle.Body, "", TextTone.Ink, name: "Description").Wrapping();
    readonly Label _tension = Value("Tension");
    readonly Label _guts = Value("Guts");
    readonly Label _turn = Value("Turn");
    readonly Label _missionRate = Value("MissionRate");

    public ChallengeStageDetailInfoView() : base("ChallengeStageDetailInfoView", "チャレンジ条件", WindowSize.M)
    {
        Window.Body.Add(_description.Place(0, 0, 570, 120));
        (string Name, Label Value)[] rows = [("テンション上昇", _tension), ("ガッツ上昇", _guts), ("ターン数", _turn), ("依頼の発生", _missionRate)];
        for (var i = 0; i < rows.Length; i++)
        {
            Window.Body.Add(Ui.ItemFrame("Row", shadow: false).Place(0, 130 + i * 42, 570, 36),
                Ui.Text(TextStyle.Strong, rows[i].Name, TextTone.Ink).Middle().Place(16, 130 + i * 42, 260, 36),
                rows[i].Value.Place(290, 130 + i * 42, 260, 36));
        }
    }

    static Label Value(string name) => Ui.Text(TextStyle.Number, "", TextTone.Accent, TextAlign.Right, name).Middle();

    public string TensionText => _tension.Text;

    public string GutsText => _guts.Text;

    public string TurnText => _turn.Text;

    public string MissionRateText => _missionRate.Text;

    public void Show(string description, float tension, float guts, int turn, float missionRate)
    {
        _description.Text = description;
        _tension.Text = QuestTexts.Rate(tension) + "倍";
        _guts.Text = QuestTexts.Rate(guts) + "倍";
        _turn.Text = QuestTexts.Number(turn) + "ターン";
        _missionRate.Text = QuestTexts.Rate(missionRate) + "倍";
        Open();
    }
}

/// <summary>The stage's tasks (up to three) with their rewards, and which are done.</summary>
public sealed class TaskDetailsView : QuestPopup
{
    public const int Slots = 3;

    readonly List<TaskSlot> _slots = [];

    public TaskDetailsView() : base("TaskDetailsView", "課題", WindowSize.M)
    {
        for (var i = 0; i < Slots; i++)
        {
            var slot = new TaskSlot();
            _slots.Add(slot);
            Window.Body.AddChild(slot).Place(0, i * 100, 570, 92);
        }
    }

    public IReadOnlyList<TaskSlot> Rows => _slots;

    /// <summary>Fills the slots in order; a stage with fewer tasks puts the other slots away, one with more shows only the first three.</summary>
    public void Show(List<ViewQuestTask> tasks, List<int> completeTaskIds)
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            _slots[i].Active = i < tasks.Count;
            if (i < tasks.Count) _slots[i].Show(tasks[i], tasks[i].QuestTask is { } t && completeTaskIds.Contains(t.Id));
        }
        Open();
    }

    /// <summary>One task: its star, what to do, and the reward with its picture.</summary>
    public sealed class TaskSlot : Node
    {
        readonly Sparkle _star = new(Palette.MistDeep, 30, "Star");
        readonly Label _taskName = Ui.Text(TextStyle.Strong, "", TextTone.Ink, name: "TaskName").OneLine(ellipsis: true);
        readonly Label _contentName = Ui.Text(TextStyle.Body, "", TextTone.Secondary, name: "ContentName").OneLine(ellipsis: true);
        readonly AsyncTextureLoader _contentImage = new(TextureFit.Contain, "ContentImage");

        public TaskSlot() : base("TaskSlot") =>
            Add(Ui.ItemFrame().Fill(), _star.Place(18, 31, 30, 30), _taskName.Place(64, 14, 400, 28), _contentName.Place(64, 50, 400, 26),
                _contentImage.Place(484, 10, 72, 72));

        public bool Done { get; private set; }

        public string TaskText => _taskName.Text;

        public string ContentText => _contentName.Text;

        public void Show(ViewQuestTask task, bool done)
        {
            Done = done;
            _taskName.Text = task.Description ?? "";
            _contentName.Text = task.ContentDescription ?? "";
            _contentImage.Load(task.ImageAsset);
            _star.Color = done ? Palette.Gold : Palette.MistDeep;
            _star.Glow = done ? 1.5f : 0;
        }
    }
}
