using Sorvell.Engine.Core;
using Sorvell.Protocol.Core;
using Sorvell.Shell.Audio;
using Vantor.Utilities;

namespace Sorvell.Screens.Title;

/// <summary>The title voice's answer: the asset under "title_voice_asset" (its "code").</summary>
public sealed class TitleVoiceResponse : ServerResponse
{
    public string? VoiceCode { get; private set; }

    public IAudioAsset? VoiceAsset => VoiceCode == null ? null : TitleVoice.Asset(VoiceCode);

    protected override void AfterInitialize(IDictionary<string, object?> map) =>
        VoiceCode = map.GetValue("title_voice_asset") is IDictionary<string, object?> asset ? asset.GetValue("code") as string : null;
}

/// <summary>The title voices: online the server names one; offline a random student of the 70 title voices speaks.</summary>
public static class TitleVoice
{
    public static string OfflineCode(World world) => "web:voice/character/" + world.Random.Next(1, 71).ToString(System.Globalization.CultureInfo.InvariantCulture) + "/appli_title-1.wav";

    public static IAudioAsset Asset(string code) => AudioAssets.SharedInstance.Of(code);
}
