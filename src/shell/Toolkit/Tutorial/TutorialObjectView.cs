using Sorvell.Data.Records;
using Sorvell.Engine.Controls;
using Sorvell.Engine.Tree;

namespace Sorvell.Shell.Toolkit.Tutorial;

/// <summary>
/// Switches off, on a tutorial screen, the buttons the player must not press while in the tutorial: a fixed list, and a
/// list for the tutorial step the player is on. A switched-off button still looks as it did (it is not greyed) and
/// takes no press; nothing switches it on again for the life of the screen. Outside the tutorial it touches nothing.
/// <code>
/// Add(new TutorialObjectView
/// {
///     DisabledButton = [_roomButton, _noticeButton],
///     SpecificTutorialIdDisabledButton = new ButtonTable([new ButtonPair(12, [_giftButton])]),
/// });
/// </code>
/// </summary>
public sealed class TutorialObjectView : Node
{
    public TutorialObjectView() : base("TutorialObjectView") { }

    /// <summary>Switched off whenever the player is in the tutorial; empty entries are skipped.</summary>
    public Button?[] DisabledButton { get; init; } = [];

    /// <summary>Switched off only at one tutorial step: key = tutorial id, value = the buttons.</summary>
    public ButtonTable SpecificTutorialIdDisabledButton { get; init; } = new();

    // Once, when the view starts: before the screen's first frame.
    protected override void Start()
    {
        if (UserService.SharedInstance.User is not { } user || !user.GameStatus.IsTutorial()) return;
        foreach (var button in DisabledButton)
            if (button != null) button.Enabled = false;
        foreach (var (key, buttons) in SpecificTutorialIdDisabledButton.GetTable())
            if (key == user.CurrentTutorialId)
                foreach (var button in buttons)
                    if (button != null) button.Enabled = false;
    }
}

/// <summary>A key and its value, as a table's layout data holds them.</summary>
public class KeyAndValue<TKey, TValue>
{
    public KeyAndValue(TKey key, TValue value)
    {
        Key = key;
        Value = value;
    }

    public KeyAndValue(KeyValuePair<TKey, TValue> pair) : this(pair.Key, pair.Value) { }

    public TKey Key { get; set; }

    public TValue Value { get; set; }
}

/// <summary>
/// A table held as a list of pairs in a screen's layout data and made a dictionary, in the list's order, on first use.
/// A key given twice is a fault of the data: building the table fails, now and at every later use.
/// </summary>
public class TableBase<TKey, TValue, TPair> where TKey : notnull where TPair : KeyAndValue<TKey, TValue>
{
    OrderedDictionary<TKey, TValue>? _table;

    readonly List<TPair> _list;

    public TableBase(IEnumerable<TPair>? pairs = null) => _list = [.. pairs ?? []];

    /// <summary>The table, built on the first call; the same dictionary afterwards.</summary>
    public OrderedDictionary<TKey, TValue> GetTable() => _table ??= ConvertListToDictionary(_list);

    public List<TPair> GetList() => _list;

    public static OrderedDictionary<TKey, TValue> ConvertListToDictionary(List<TPair> pairs)
    {
        var table = new OrderedDictionary<TKey, TValue>();
        foreach (var pair in pairs) table.Add(pair.Key, pair.Value);
        return table;
    }
}

/// <summary>A tutorial step and the buttons switched off at it.</summary>
public sealed class ButtonPair : KeyAndValue<int, List<Button?>>
{
    public ButtonPair(int key, List<Button?> value) : base(key, value) { }
}

/// <summary>The buttons switched off at each tutorial step.</summary>
public sealed class ButtonTable(IEnumerable<ButtonPair>? pairs = null) : TableBase<int, List<Button?>, ButtonPair>(pairs);
