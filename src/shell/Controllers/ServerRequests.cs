using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Protocol.Core;
using Sorvell.Shell.App;
using Sorvell.Shell.Dialogs;
using Vantor.Controllers;
using LoadingView = Sorvell.Shell.Loading.Loading;

namespace Sorvell.Shell.Controllers;

/// <summary>A request under the loading overlay, with the interrupts any answer may carry. Every path hides the overlay once.</summary>
public static class ServerRequests
{
    public static void Communicate<T>(ServerRequest request, LoadingView.LoadingViewType viewType, Action<T> onSuccess, Action<T>? onFailure)
        where T : ServerResponse, new()
    {
        LoadingView.Show(viewType);
        // A scene reset forgets every user of the overlay; a request that ends after it has nothing to give back.
        var generation = LoadingView.SharedInstance.Generation;
        void Hide()
        {
            if (LoadingView.SharedInstance.Generation == generation)
                LoadingView.Hide();
        }
        ServerCommunicator.Load<T>(request,
            response =>
            {
                Hide();
                if (ShellEnvironment.Current.Options.Developer) World.Current.Log.Debug("shell", "REST succeeded (" + request.URL + ")");
                onSuccess(response);
            },
            response =>
            {
                Hide();
                onFailure?.Invoke(response);
            },
            response =>
            {
                Hide();
                onFailure?.Invoke(response);
                Interrupt(response);
            },
            () =>
            {
                // Given up with every run: no dialog, but the caller still hears of it, so that a screen entry
                // waiting on the answer reports its failure instead of staying under way.
                Hide();
                if (onFailure is null)
                    return;
                var response = new T();
                response.Initialize(null, 0);
                onFailure(response);
            });
    }

    /// <summary>What an interrupting answer leads to, the first that applies.</summary>
    public static void Interrupt(ServerResponse response)
    {
        if (response.MustInitializeAssetBundle)
        {
            ServerConsts.AssetBundleVersion = null;
            AppApplication.RelaunchApplication();
            return;
        }
        switch (response.AppStatusCode)
        {
            case AppStatus.Code.ClientUpdateRequired:
                ModalDialog.ShowOK("アプリアップデート", "最新のアプリにアップデートしてください", () =>
                {
                    ShellEnvironment.OpenUrl(StoreLinks.StorePage);
                    AppApplication.RelaunchApplication();
                });
                break;
            case AppStatus.Code.Maintenance:
                var table = ScreenTable.SharedInstance;
                if (table.Maintenance != null)
                    AppApplication.Redirect(table.Maintenance, table.MaintenanceParameter?.Invoke(response.Maintenance) ?? []);
                break;
            case AppStatus.Code.ReplaceController:
                // Only the game's own screens that a server may name are opened; any other name changes nothing.
                var entry = ScreenTable.SharedInstance.FindNamedByServer(response.AppControllerName);
                if (entry == null)
                {
                    World.Current.Log.Warning("shell", "an answer named a screen that is not one of ours");
                    break;
                }
                var parameter = new ControllerParameter();
                if (response.AppControllerParams != null)
                    foreach (var (key, value) in response.AppControllerParams) parameter[key] = value;
                AppApplication.Redirect(entry.Type, parameter);
                break;
        }
    }
}

/// <summary>The application's page in the store, an https address of the configuration.</summary>
public static class StoreLinks
{
    public static string StorePage => LocalConfig.Amazon
        ? "https://www.amazon.co.jp/gp/mas/dl/android?p=" + Uri.EscapeDataString(AppConfig.Config.StoreBundleIdentifier)
        : "https://play.google.com/store/apps/details?id=" + Uri.EscapeDataString(AppConfig.Config.StoreBundleIdentifier);
}
