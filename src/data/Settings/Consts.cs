namespace Sorvell.Data.Settings;

/// <summary>Constants the shell and screens share: camera depths, time-outs, variant names and layers.</summary>
public static class Consts
{
    public const float BackgroundLayerCameraDepth = -50f;
    public const float FrontendLayerCameraDepth = 30f;
    public const float MaxAnimationCameraDepth = 50f;
    public const float AnimationFrontendLayerCameraDepth = 70f;
    public const float LoadingViewCameraDepth = 80f;
    public const float DialogCameraDepth = 85f;
    public const float TapEffectCameraDepth = 90f;
    public const int QuestLuckMax = 5;
    public const float RequestTimeoutSeconds = 30f;
    public const float DownloadRequestTimeoutSeconds = 40f;

    /// <summary>Variant names by level: 0 is "sd", 1 is "hd".</summary>
    public static readonly IReadOnlyList<string> Variants = ["sd", "hd"];

    // Layers are kept as numbers on nodes and cameras; they do not affect drawing.
    public const int DefaultLayer = 0;
    public const int UILayer = 5;
    public const int TapEffectLayer = 8;
    public const int FirstCameraLayer = 9;

    /// <summary>"Default", "TapEffect" and the ten camera layers.</summary>
    public static int CameraLayerMask
    {
        get
        {
            var mask = (1 << DefaultLayer) | (1 << TapEffectLayer);
            for (var i = 0; i < 10; i++)
                mask |= 1 << (FirstCameraLayer + i);
            return mask;
        }
    }
}
