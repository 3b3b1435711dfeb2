using Sorvell.Pilot;
using Sorvell.Protocol.Core;
using Sorvell.Shell.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Flows.Tests;

/// <summary>Requests a flow sends past the screens, to set up or read what no input shows.</summary>
static class ServerAnswers
{
    /// <summary>Sends the request as a screen does and plays frames until its answer; a refusal fails the flow.</summary>
    public static T Ask<T>(Pilot.Pilot game, ServerRequest request) where T : ServerResponse, new()
    {
        T? answer = null;
        var failed = false;
        ServerRequests.Communicate<T>(request, LoadingView.LoadingViewType.Default, r => answer = r, _ => failed = true);
        game.UntilTrue(() => answer != null || failed, "the answer of " + request.RequestPath);
        return answer ?? throw new PilotException(request.RequestPath + " failed", game);
    }
}
