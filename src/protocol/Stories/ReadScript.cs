using Sorvell.Data.Records;
using Sorvell.Data.Scripts;
using Sorvell.Data.Settings;
using Sorvell.Data.Views;
using Sorvell.Engine.Core;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Stories;

/// <summary>A story's script. Offline it is answered from the story's script data asset.</summary>
public sealed class ReadScriptRequest : ServerRequest
{
    public const string StoryIdKey = "story_id";

    public ReadScriptRequest(int storyId)
        : base(MethodType.POST, "stories/read_script") =>
        Parameter.Set(StoryIdKey, storyId);

    public override void LoadOffLineResponse(Action<bool> completion)
    {
        var storyId = QueryDictionary!.GetValue<int>(StoryIdKey);
        ProtocolHost.Of(World.Current).LoadStoryScript(storyId, script =>
        {
            if (script is null)
            {
                completion(false);
                return;
            }
            List<Command>? commands;
            try
            {
                commands = ReadScriptResponse.ParseCommands(script.Script);
            }
            catch (Exception e) when (e is FormatException or InvalidDataException or InvalidCastException)
            {
                // A script that is not an array of command objects is an answer that cannot be read, as it would
                // be from the server: it ends as an unknown error, not as the failure of a story without a script.
                World.Current.Log.Warning("protocol", "the script of story " + storyId + " cannot be read: " + e.GetType().Name);
                OfflineResult[ServerResponse.ValueKey.AppStatusCode] = (int)AppStatus.Code.UnknownError;
                completion(true);
                return;
            }
            if (commands is not null)
                OfflineResult[ReadScriptResponse.ValueKey.ScriptCommends] = commands;
            OfflineResult[ReadScriptResponse.ValueKey.WriterName] = script.WriterName;
            completion(true);
        });
    }
}

public sealed class ReadScriptResponse : ServerResponse
{
    public static new class ValueKey
    {
        public const string Script = "script";
        public const string ScriptCommends = "script_commends";
        public const string ViewContents = "view_contents";
        public const string WriterName = "writer_name";
        public const string UserModification = "user_modification";
    }

    /// <summary>The story's commands; null when the script is empty.</summary>
    public List<Command>? ScriptCommands { get; private set; }

    public List<ViewContent>? ViewContents { get; private set; }

    public string? WriterName { get; private set; }

    public UserModification? UserModification { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map)
    {
        ScriptCommands = ParseCommands(map.GetValue<string?>(ValueKey.Script));
        ViewContents = OptionalRecords<ViewContent>(map, ValueKey.ViewContents);
        WriterName = map.GetValue<string?>(ValueKey.WriterName);
        if (map.ContainsKey(ValueKey.UserModification))
            UserModification = Modification(map);
    }

    protected override void AfterInitializeOffline(IDictionary<string, object?> map)
    {
        ScriptCommands = map.GetValue<List<Command>?>(ValueKey.ScriptCommends);
        ViewContents = map.GetValue<List<ViewContent>?>(ValueKey.ViewContents);
        WriterName = map.GetValue<string?>(ValueKey.WriterName);
    }

    /// <summary>
    /// The commands of a script's JSON text, in order, leaving out entries that make no command; null for an empty
    /// text. A text that is not an array of objects cannot be read.
    /// </summary>
    public static List<Command>? ParseCommands(string? script)
    {
        if (string.IsNullOrEmpty(script))
            return null;
        if (JsonTree.Parse(script) is not List<object?> entries)
            throw new InvalidDataException("a script is not a JSON array");
        if (entries.Any(entry => entry is not IDictionary<string, object?>))
            throw new InvalidDataException("a script entry is not an object");
        return Command.CreateAll(entries);
    }
}
