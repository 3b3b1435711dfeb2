using Vantor.Utilities;

namespace Sorvell.Data.Scripts;

/// <summary>
/// One step of a story script. Building a command only forms asset codes; <see cref="Ready"/> starts loads
/// without waiting; <see cref="Execute"/> acts on the context and calls its completion when the runner may go on.
/// </summary>
public abstract class Command
{
    /// <summary>How much preparing this command costs the runner's look-ahead.</summary>
    public abstract float LoadWeight { get; }

    public abstract void Ready();

    public abstract void Execute(IContext context, Action completion);

    /// <summary>Whether this command ends the scene-building prefix of a script.</summary>
    public abstract bool BreakIfBuildingScene { get; }

    protected const float Loads = 0.4f;

    static readonly Dictionary<string, Func<IDictionary<string, object?>, Command?>> s_dispatch = new(StringComparer.Ordinal)
    {
        ["touch"] = m => new Commands.Touch(m),
        ["select"] = m => new Commands.Select(m),
        ["update_puppet"] = m => new Commands.UpdatePuppet(m),
        ["update_character"] = m => new Commands.UpdateCharacter(m),
        ["remove_character"] = m => new Commands.RemoveCharacter(m),
        ["delete_puppet"] = m => new Commands.DeletePuppet(m),
        ["modify_status"] = m => new Commands.ModifyStatus(m),
        ["talk"] = m => new Talk(m),
        ["play_voice"] = m => new Commands.PlayVoice(m),
        ["play_sound"] = m => new Commands.PlaySound(m),
        ["play_bgm"] = m => new Commands.PlayBGM(m),
        ["set_still_image"] = m => new Commands.SetStillImage(m),
        ["remove_still_image"] = _ => new Commands.RemoveStillImage(),
        ["set_background"] = m => new Commands.SetBackground(m),
        ["quake"] = _ => new Commands.Quake(),
        ["play_emotion_effect"] = m => new Commands.PlayEmotionEffect(m),
        ["play_one_shot_effect"] = m => new Commands.PlayOneShotEffect(m),
        ["play_shot_effect"] = m => new Commands.PlayShotEffect(m),
        ["set_continuous_effect"] = _ => null,
    };

    /// <summary>The command of one script entry; null for an entry without a known "command".</summary>
    public static Command? Create(IDictionary<string, object?> map)
    {
        var name = map.GetValue<string>("command");
        return name is not null && s_dispatch.TryGetValue(name, out var make) ? make(map) : null;
    }

    /// <summary>The commands of a list of entries, in order; entries that are not maps or make no command are left out.</summary>
    public static List<Command> CreateAll(IEnumerable<object?> entries)
    {
        var commands = new List<Command>();
        foreach (var entry in entries)
            if (entry is IDictionary<string, object?> map && Create(map) is { } command)
                commands.Add(command);
        return commands;
    }

    /// <summary>The commands of a script's JSON text; a text that is not a JSON array throws <see cref="FormatException"/>.</summary>
    public static List<Command> ParseScript(string json) =>
        JsonTree.Parse(json) is List<object?> entries ? CreateAll(entries) : throw new FormatException("A script is a JSON array.");
}
