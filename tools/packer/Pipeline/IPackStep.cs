namespace Sorvell.Packer.Pipeline;

/// <summary>
/// One kind of work in the pack: art, stories, sound, voices, puppets, indexes.
/// </summary>
/// <remarks>
/// How to add a step:
/// <list type="number">
/// <item>Write a class that implements <see cref="IPackStep"/>. <see cref="Plan"/> looks at the content folder
/// (cheaply: list files, read small JSON) and returns one <see cref="PackItem"/> per thing to make.</item>
/// <item>Each item names every content file it reads (<see cref="PackItem.Inputs"/>), a generator
/// <see cref="PackItem.Version"/> that you raise whenever the code that makes it changes, and a
/// <see cref="PackItem.Build"/> function that writes its outputs through the <see cref="ItemContext"/>.</item>
/// <item>Add one line for the step to <see cref="PackSteps.All"/>.</item>
/// </list>
/// The runner hashes the inputs, version and parameters of every item; an item whose key is unchanged and whose
/// outputs are still on disk is not built again, and its records are replayed from the last run. Items of one
/// phase run in parallel, so a build function must touch nothing but its context. Anything an item does not write
/// is removed from the pack at the end of a run, so a stale file never survives.
///
/// Items of a later <see cref="PackPhase"/> see the records published by earlier phases (for example the manifest
/// reads every bundle); their key includes those records, so they rebuild exactly when what they index changed.
/// </remarks>
public interface IPackStep
{
    /// <summary>A short name for progress and errors, e.g. "art", "sound".</summary>
    string Name { get; }

    /// <summary>The items this step contributes. Called on every run; must not build anything.</summary>
    IEnumerable<PackItem> Plan(PlanContext context);
}
