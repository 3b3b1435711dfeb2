using Sorvell.Data.Records;
using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Vantor.Transport;

namespace Sorvell.Protocol.Core;

public enum MethodType
{
    GET = 0,
    POST = 1,
}

/// <summary>
/// One call of the game-server API: its path, method and parameters, and for offline mode the way to build
/// a local answer. The constructor fills the parameters; nothing is added afterwards.
/// </summary>
public abstract class ServerRequest(MethodType method, string path)
{
    public AppStatus.Code OfflineAppStatusCode { get; } = AppStatus.Code.OK;

    /// <summary>The local answer, read by the response exactly as a decoded server answer.</summary>
    public OrderedDictionary<string, object?> OfflineResult { get; } = new();

    public RequestParameter RequestParameter { get; set; } = new();

    /// <summary>The path relative to the API base address.</summary>
    public virtual string RequestPath => path;

    public MethodType MethodType => method;

    public string URL => UrlUtil.Combine(AppConfig.Config.APIBaseURL, RequestPath);

    public OrderedDictionary<string, object?>? QueryDictionary => RequestParameter?.Parameter;

    /// <summary>Shorthand for constructors: <see cref="RequestParameter.Set"/>.</summary>
    protected RequestParameter Parameter => RequestParameter;

    /// <summary>Builds the local answer into <see cref="OfflineResult"/>; the base has none.</summary>
    public virtual void LoadOffLineResponse(Action<bool> completion)
    {
        completion(false);
        World.Current.Log.Info("protocol", "no supported offline api");
    }

    /// <summary>The response to a finished transfer.</summary>
    public T CreateResponseAndInitialize<T>(VTHttpClient client) where T : ServerResponse, new()
    {
        var response = new T();
        response.Initialize(client.Response as IDictionary<string, object?>, client.StatusCode);
        return response;
    }

    /// <summary>Builds the local answer (at once or after a load) and hands over the initialised response.</summary>
    public void CreateOfflineResponseAndInitialize<T>(Action<T> completion) where T : ServerResponse, new()
    {
        OfflineResult["app_status_code"] = (int)AppStatus.Code.OK;
        LoadOffLineResponse(answered =>
        {
            if (!answered)
            {
                OfflineResult["app_status_code"] = (int)AppStatus.Code.Error;
                OfflineResult["app_message"] = ServerCommunicator.OfflineFailureMessage;
            }
            var response = new T();
            response.InitializeOffLine(this);
            completion(response);
        });
    }
}

/// <summary>A request that goes to a second path while the current player is in the tutorial.</summary>
public abstract class TutorialAwareRequest(MethodType method, string path, string tutorialPath) : ServerRequest(method, path)
{
    /// <summary>Decided each time it is read, from the current player's game status.</summary>
    public override string RequestPath => UserService.SharedInstance.User is { GameStatus: < GameStatus.play } ? tutorialPath : base.RequestPath;
}
