/*
 * Reads one line of dialogue from a command's dictionary and, when executed, hands it to the
 * context together with the completion the script waits for.
 */
using Vantor.Utilities;

namespace Sorvell.Data.Scripts;

/// <summary>A line of the talk window.</summary>
public sealed class Talk : Command
{
    public enum BalloonType
    {
        Default = 0,
        Think = 1,
        Shout = 2,
    }

    public enum SlideAnimationType
    {
        None = 0,
        In = 1,
        Out = 2,
    }

    public Talk(IDictionary<string, object?> m)
    {
        Speaker = m.GetValue<string>("speaker");
        // A line without "text" shows an empty line rather than nothing at all.
        Text = m.GetValue<string>("text") ?? "";
        // Matching is case-sensitive: a missing value or "Think" gives Default.
        Balloon = m.GetValue<string>("balloon") switch { "think" => BalloonType.Think, "shout" => BalloonType.Shout, _ => BalloonType.Default };
        Slide = m.GetValue<string>("slide") switch { "slideIn" => SlideAnimationType.In, "slideOut" => SlideAnimationType.Out, _ => SlideAnimationType.None };
    }

    public string? Speaker { get; }
    public string? Text { get; }
    public BalloonType Balloon { get; }
    public SlideAnimationType Slide { get; }

    /// <summary>
    /// Adds nothing to the sum ScriptProcessor checks against 1.0, so preparation runs on past talk
    /// to heavier commands.
    /// </summary>
    public override float LoadWeight => 0f;
    /// <summary>
    /// Ends the scene-building prefix, whose commands run without being waited for.
    /// </summary>
    public override bool BreakIfBuildingScene => true;
    public override void Ready() { }
    public override void Execute(IContext context, Action completion) => context.Talk(Speaker, Text, Balloon, Slide, completion);
}
