using System.Net;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;

namespace Sorvell.Protocol.Core;

/// <summary>Sorts a response into success, failure or interrupt; a failure shows the default dialog.</summary>
public sealed class NetworkErrorHandler
{
    public enum Result
    {
        Success = 0,
        Failure = 1,
        Interrupt = 2,
    }

    ServerResponse? _response;

    public NetworkErrorHandler() => OnFailure = OnFailureDefault;

    public Action? OnFailure { get; set; }

    public Result Handle(ServerResponse response)
    {
        _response = response;
        if (response.HttpStatusCode == 200)
        {
            switch (response.AppStatusCode)
            {
                case AppStatus.Code.OK:
                    return response.MustInitializeAssetBundle ? Result.Interrupt : Result.Success;
                case AppStatus.Code.Maintenance or AppStatus.Code.ClientUpdateRequired or AppStatus.Code.ReplaceController:
                    return Result.Interrupt;
            }
        }
        OnFailure?.Invoke();
        return Result.Failure;
    }

    public void OnFailureDefault()
    {
        if (_response is null)
            return;
        var world = World.Current;
        var message = Message(_response);
        var show = ProtocolHost.Of(world).ShowFailure;
        if (show is null)
            world.Log.Warning("protocol", "a failed answer had no dialog to show it");
        else
            show("確認", message);
    }

    /// <summary>The server's message, "error " and the status, or the three lines of a transport failure.</summary>
    public static string Message(ServerResponse response)
    {
        if (response.HttpStatusCode == 200)
            return string.IsNullOrEmpty(response.AppMessage) ? "error " + Name(response.AppStatusCode) : response.AppMessage;
        return "通信中に問題が発生しました\nお手数ですがもう一度お試しください\nステータスコード：" + Name((HttpStatusCode)response.HttpStatusCode);
    }

    static string Name<TEnum>(TEnum value) where TEnum : struct, Enum =>
        Enum.IsDefined(value) ? value.ToString() : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
