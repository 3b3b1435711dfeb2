/*
 * Checks controls that hold a value: when they report a change, how a toggle group limits its
 * members, how a slider maps the pointer to a value, and how a dropdown opens and picks. Case
 * wraps each control type in the same few delegates, so one test covers them all with plain
 * integers. The other tests place controls on the canvas, run a frame so that the pointer can find
 * them, and use taps or drags.
 */
using Sorvell.Engine.Controls;
using Sorvell.Engine.Text;
using Sorvell.Engine.Tree;

namespace Sorvell.Engine.Tests.Controls;

public class ValueTests
{
    /// <summary>One control as the table sees it: set a value, set it silently, and count change events.</summary>
    public sealed record Case(string Name, Func<Node> Make, Action<Node, int> Set, Action<Node, int> SetSilently, Func<Node, Action, int> Listen)
    {
        /// <summary>
        /// Names the row in test output by its control and not by a dump of the delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each entry maps the test's 0, 1 and 2 to its own type: a toggle is on just for 1, a
    /// scrollbar takes tenths, a field takes "v" and the number. The dropdown needs three options
    /// for index 2 to exist. The 0 that Listen returns is ignored.
    /// </summary>
    public static TheoryData<Case> Controls => new()
    {
        new Case("toggle", () => new Toggle(), (n, v) => ((Toggle)n).IsOn = v == 1, (n, v) => ((Toggle)n).SetIsOnWithoutNotify(v == 1),
            (n, a) => { ((Toggle)n).OnValueChanged.Add(_ => a()); return 0; }),
        new Case("slider", () => new Slider { MaxValue = 10 }, (n, v) => ((Slider)n).Value = v, (n, v) => ((Slider)n).SetValueWithoutNotify(v),
            (n, a) => { ((Slider)n).OnValueChanged.Add(_ => a()); return 0; }),
        new Case("scrollbar", () => new Scrollbar(), (n, v) => ((Scrollbar)n).Value = v / 10f, (n, v) => ((Scrollbar)n).SetValueWithoutNotify(v / 10f),
            (n, a) => { ((Scrollbar)n).OnValueChanged.Add(_ => a()); return 0; }),
        new Case("dropdown", () => { var d = new Dropdown(); d.SetOptions(["a", "b", "c"]); return d; }, (n, v) => ((Dropdown)n).Value = v, (n, v) => ((Dropdown)n).SetValueWithoutNotify(v),
            (n, a) => { ((Dropdown)n).OnValueChanged.Add(_ => a()); return 0; }),
        new Case("input", () => new InputField(new TextFormat()), (n, v) => ((InputField)n).Text = "v" + v, (n, v) => ((InputField)n).SetTextWithoutNotify("v" + v),
            (n, a) => { ((InputField)n).OnValueChanged.Add(_ => a()); return 0; }),
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Setting_a_value_from_code_raises_the_change_only_when_it_differs(Case c)
    {
        using var w = new TestWorld();
        var control = w.Canvas.AddChild(c.Make());
        // Runs before the listener is added, so this first change is not counted and setting 1
        // again is a true repeat.
        c.Set(control, 1);
        var changes = 0;
        c.Listen(control, () => changes++);
        c.Set(control, 1);
        Assert.Equal(0, changes);
        c.Set(control, 2);
        Assert.Equal(1, changes);
        c.SetSilently(control, 0);
        Assert.Equal(1, changes);
        // The silent call has already stored 0, so this is no change and must raise nothing. It
        // would raise an event if the silent call had skipped the value as well.
        c.Set(control, 0);
        Assert.Equal(1, changes);
    }

    [Fact]
    public void A_group_keeps_one_toggle_on_and_tells_the_one_that_went_off()
    {
        using var w = new TestWorld();
        var group = new ToggleGroup();
        var toggles = Enumerable.Range(0, 3).Select(i => w.Canvas.AddChild(new Toggle { Group = group })).ToArray();
        for (var i = 0; i < 3; i++) toggles[i].Place(100 + i * 120, 100, 100, 40);
        var offs = 0;
        // Counts the off events alone, so switching the toggle on below does not add to it.
        toggles[0].OnValueChanged.Add(on => { if (!on) offs++; });
        toggles[0].IsOn = true;
        w.Frames();
        w.Tap(toggles[0]);
        Assert.True(toggles[0].IsOn); // the one that is on stays on
        w.Tap(toggles[2]);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.Equal(1, offs);
        Assert.Equal(2, group.ActiveIndex);
        // From here a tap on the active toggle may turn it off, which leaves the group with none
        // on.
        group.AllowSwitchOff = true;
        w.Tap(toggles[2]);
        Assert.False(group.AnyOn);
    }

    [Theory]
    [InlineData(0.25f, false, 2.5f)]
    [InlineData(0.27f, true, 3f)]
    [InlineData(1.4f, false, 10f)]
    [InlineData(-0.5f, false, 0f)]
    public void A_slider_follows_the_pointer_along_its_track(float fraction, bool whole, float expected)
    {
        using var w = new TestWorld();
        var slider = w.Canvas.AddChild(new Slider { MaxValue = 10, WholeNumbers = whole });
        slider.Place(100, 100, 400, 40);
        var fill = slider.AddChild(new Node("fill"));
        slider.FillArea = fill;
        w.Frames();
        var start = Pointer.CenterOf(slider) - new System.Numerics.Vector2(200, 0);
        // Starts at the centre, 200 from the left edge, and ends 400 * fraction from that edge.
        // For 0.27 that is 108 units, a raw value of 2.7, rounded to 3 for whole numbers; 1.4 and
        // -0.5 end outside the track and are clamped to 10 and 0.
        w.Drag(start + new System.Numerics.Vector2(200, 0), new System.Numerics.Vector2(400 * fraction - 200, 0));
        Assert.Equal(expected, slider.Value, 3);
        // The fill follows the stored value, so after rounding it ends at 0.3 and not at the
        // pointer's 0.27.
        Assert.Equal(expected / 10, fill.AnchorMax.X, 3);
    }
}

public class DropdownTests
{
    [Fact]
    public void A_dropdown_opens_its_list_above_everything_and_a_pick_closes_it()
    {
        using var w = new TestWorld();
        var dropdown = w.Canvas.AddChild(new Dropdown());
        dropdown.Place(100, 100, 200, 40);
        var cover = w.Canvas.AddChild(new Button("cover"));
        cover.Place(100, 140, 200, 200); // drawn after the dropdown, right where its list opens
        var covered = 0;
        cover.OnClick.Add(() => covered++);
        dropdown.SetOptions(["高", "中", "低"]);
        var picked = new List<int>();
        dropdown.OnValueChanged.Add(picked.Add);
        w.Frames();
        w.Tap(dropdown);
        Assert.True(dropdown.IsOpen);
        // Looks the items up after opening and takes the third, whose index 2 is the value that
        // must be reported.
        var third = dropdown.FindAll<Button>().Where(b => b.Name == "Item").ElementAt(2);
        w.Tap(third);
        Assert.Equal([2], picked);
        Assert.False(dropdown.IsOpen);
        // The tap landed on the list and not on the button that lies in the same place.
        Assert.Equal(0, covered);
        w.Tap(dropdown);
        w.Press(new System.Numerics.Vector2(1000, 30));
        w.Release(new System.Numerics.Vector2(1000, 30));
        Assert.False(dropdown.IsOpen); // pressing beside the list closes it
    }
}
