
/*
 * Joins a quest task record with its display texts, its image code and whether it is cleared, all
 * filled by Initialize from one map.
 */
using Sorvell.Data.Assets;
using Sorvell.Data.Entities;
using Sorvell.Data.Records;
using Vantor.Utilities;

namespace Sorvell.Data.Views;

public class ViewQuestTask : Entity
{
    public abstract class ValueKey
    {
        /// <summary>
        /// The key is the short "task", unlike the property name; the string has to match the data,
        /// not the C# name.
        /// </summary>
        public const string QuestTask = "task";
        public const string Description = "description";
        public const string ContentDescription = "content_description";
        public const string ImageAsset = "image_asset";
        public const string Cleared = "cleared";
    }

    public QuestTask? QuestTask { get; set; }
    public string? Description { get; set; }
    public string? ContentDescription { get; set; }
    public string? ImageAsset { get; set; }
    public bool Cleared { get; set; }

    public override void Initialize(IDictionary<string, object?> dictionary)
    {
        QuestTask = ConvertTo<QuestTask>(dictionary.GetValue(ValueKey.QuestTask));
        Description = dictionary.GetValue<string>(ValueKey.Description);
        ContentDescription = dictionary.GetValue<string>(ValueKey.ContentDescription);
        // The image goes through EngineAsset.ReadCode, which takes the map and the key, so only a
        // code string is kept here and not an asset object.
        ImageAsset = EngineAsset.ReadCode(dictionary, ValueKey.ImageAsset);
        Cleared = dictionary.GetValue<bool>(ValueKey.Cleared);
    }
}
