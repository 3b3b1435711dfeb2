using System.Collections;
using System.Globalization;
using Sorvell.Data.Settings;

namespace Sorvell.Protocol.Core;

/// <summary>
/// The parameters of one request, in the order they were set, starting with "request_id" and "android_id".
/// <see cref="Set"/> encodes: a boolean as "1" or null, a map as one key per entry ("outer[inner]"), any other
/// collection as one value under its key with "[]" appended.
/// </summary>
public sealed class RequestParameter
{
    public RequestParameter()
    {
        Parameter.Add("request_id", Guid.NewGuid().ToString("D", CultureInfo.InvariantCulture));
        Parameter.Add("android_id", UserNativeSettingService.SharedInstance.PlatformID);
    }

    public OrderedDictionary<string, object?> Parameter { get; set; } = new();

    /// <summary>Adds one parameter; a key already present is a programming error.</summary>
    public void Set(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        switch (value)
        {
            case bool flag:
                Parameter.Add(key, flag ? "1" : null);
                break;
            case string text:
                Parameter.Add(key, text);
                break;
            case IDictionary map:
                foreach (DictionaryEntry entry in map)
                    Set(key + "[" + Convert.ToString(entry.Key, CultureInfo.InvariantCulture) + "]", entry.Value);
                break;
            case IEnumerable collection:
                Parameter.Add(key.EndsWith("[]", StringComparison.Ordinal) ? key : key + "[]", collection);
                break;
            default:
                Parameter.Add(key, value);
                break;
        }
    }
}
