using System.Globalization;
using Sorvell.Engine.Core;
using Sorvell.Protocol.Core;
using Vantor.Utilities;

namespace Sorvell.Protocol.Titles;

/// <summary>The voice the title screen plays. Offline it is a voice of a character drawn at random.</summary>
public sealed class GetTitleVoiceAssetRequest : ServerRequest
{
    public const int CharacterCount = 70;

    public GetTitleVoiceAssetRequest()
        : base(MethodType.GET, "titles/get_title_voice_asset")
    {
    }

    public override void LoadOffLineResponse(Action<bool> completion)
    {
        var character = World.Current.Random.Next(1, CharacterCount + 1);
        OfflineResult[GetTitleVoiceAssetResponse.ValueKey.TitleVoiceAsset] =
            Data.Assets.EngineAsset.Create(string.Format(CultureInfo.InvariantCulture, "web:voice/character/{0}/appli_title-1.wav", character));
        completion(true);
    }
}

public sealed class GetTitleVoiceAssetResponse : ServerResponse
{
    public static new class ValueKey
    {
        public const string TitleVoiceAsset = "title_voice_asset";
    }

    public Data.Assets.EngineAsset? TitleVoiceAsset { get; private set; }

    protected override void AfterInitialize(IDictionary<string, object?> map) =>
        TitleVoiceAsset = Record<Data.Assets.EngineAsset>(map, ValueKey.TitleVoiceAsset);

    protected override void AfterInitializeOffline(IDictionary<string, object?> map) =>
        TitleVoiceAsset = map.GetValue(ValueKey.TitleVoiceAsset) as Data.Assets.EngineAsset;
}
