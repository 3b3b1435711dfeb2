
using Sorvell.Data.Entities;
using Vantor.Utilities;

namespace Sorvell.Data.Assets;

/// <summary>How an answer names an asset: its code under "code". <see cref="Asset"/> is the code the asset manager loads.</summary>
public sealed class EngineAsset : Entity
{
    public abstract class ValueKey
    {
        public const string Code = "code";
    }

    public string? Code { get; set; }

    public string? Asset => Code;

    public override void Initialize(IDictionary<string, object?> dictionary) => Code = dictionary.GetValue<string>(ValueKey.Code);

    public static EngineAsset Create(string code) => new() { Code = code };

    /// <summary>The code of the asset reference under <paramref name="key"/>; null when absent.</summary>
    public static string? ReadCode(IDictionary<string, object?> dictionary, string key) =>
        ConvertTo<EngineAsset>(dictionary.GetValue(key))?.Code;
}
