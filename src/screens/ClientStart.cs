using Sorvell.Data.Settings;
using Sorvell.Engine.Core;
using Sorvell.Engine.Rendering;
using Sorvell.Protocol.Core;
using Sorvell.Shell;
using Sorvell.Shell.App;
using Sorvell.Shell.Assets;
using Sorvell.Shell.Controllers;
using Sorvell.Shell.Dialogs;
using Vantor.Controllers;

namespace Sorvell.Screens;

/// <summary>Starts the client in a world: the one entry that the desktop and the pilot share.</summary>
public static class ClientStart
{
    public static void Start(World world, ClientOptions options)
    {
        var environment = ShellEnvironment.Current;
        environment.Options = options;
        // The deployment's key enciphers the preferences, so it is in place before the first setting is read.
        if (Vantor.Transport.KeyResource.Of(world) == null) LoadKey(world, options.KeyFile);
        PreferenceSettingsStores.Install(world);
        ServerConsts.IsOfflineMode = !options.Online;
        if ((options.Server ?? options.Sandbox) is { } server) AppConfig.Config.UseServer(server.ToString());

        var host = ProtocolHost.Of(world);
        host.ShowFailure = (caption, message) => ModalDialog.ShowOK(caption, message);
        // A screen an answer names (home's mission button) is one the server may name, and a root screen.
        host.ResolveController = name => Shell.Controllers.ScreenTable.SharedInstance.FindNamedByServer(name) is { IsSub: false } entry ? entry.Type : null;
        Vantor.Assets.BuiltinResources.Of(world).Root = environment.BuiltinDir;
        Vantor.Assets.AssetManager.SharedInstance.DonwloadTimeoutInterval = Consts.DownloadRequestTimeoutSeconds;
        AssetInitializer.Pipeline ??= new FrameworkAssetPipeline();
        ShellHooks.Of(world).ExpireAssetCaches ??= Vantor.Assets.AssetManager.SharedInstance.ExpireAllCache;
        ShellHooks.Of(world).ClearDownloadCaches ??= () =>
        {
            Vantor.Assets.AssetBundleManifestManager.SharedInstance.Clear();
            Vantor.Assets.DownloadCache.Of(world).Clear();
            Vantor.Assets.RawAssetDownloadClient.DestroyAllCacheFiles();
        };
        if (Sorvell.Data.Assets.DataAssetLoader.HasNoSource) Sorvell.Data.Assets.DataAssetLoader.Source = new BuiltinDataAssetSource();
        // Master tables grow with the game: they are read and made into records off the main thread.
        Sorvell.Data.Assets.DataAssetLoader.Decode = Sorvell.Data.Assets.DataAssetLoader.DecodeOnWorkerThread;
        environment.QuitAction ??= () => RequestQuit(world);
        // A window of another shape than the screen shows night, not black, around it.
        world.Service(() => new Renderer(world.Loop)).Bars = Shell.Skin.Palette.Night;
        // The program's own sparkle stands in for the tap effect until the asset set-up has brought the bundle's.
        Story.StoryEffectArt.Register();
        Shell.Presentation.TapEffectCanvas.Dress = c => Story.StoryEffectArt.Dress(c, Shell.Presentation.StoryEffectFolders.Common);

        var observed = Observations.Of(world);
        observed.Screens = () =>
        {
            var activator = SceneControllerActivator.SharedInstance;
            var root = activator.CurrentRootController;
            var names = new List<string>();
            if (root != null) names.Add(root.GetType().Name);
            names.AddRange(activator.SubControllers.Select(c => c.GetType().Name));
            return names;
        };
        observed.Overlays = () => (Shell.Loading.Loading.LoadingViewExists() ? 1 : 0) + ModalDialog.Instances.Count;

        var table = ScreenTable.SharedInstance;
        ScreenCatalog.Fill(table);
        var first = table.Find(typeof(Title.MainController))!;
        if (options.Screen is { } name)
        {
            var asked = table.Find(name);
            if (asked != null) first = asked;
            else world.Log.Error("shell", "no screen is named " + name + "; starting at the title");
        }
        var developerScreen = first.Type != table.Boot;
        world.Loop.Scenes.LoadAdditive(first.SceneName).OnCompleted(load =>
        {
            // A screen started directly shows only once it has been entered, after the settings and the asset set-up.
            if (developerScreen) load.Scene?.Roots.OfType<AppSceneController>().FirstOrDefault()?.Hide();
            load.Scene?.Add(new ApplicationEntry());
            // The store's manager is ready before home's or the shop's first check of unsettled purchases.
            Shell.Purchases.PurchaseManager.SetUp();
        });
    }

    /// <summary>
    /// Installs the key and checks that the profile's preferences were enciphered with it. Throws
    /// <see cref="ProfileException"/> naming the profile folder when the key does not read or is another's: going on
    /// would drop the account and every enciphered setting without a word.
    /// </summary>
    static void LoadKey(World world, string? keyFile)
    {
        var where = keyFile ?? Path.Combine(world.Paths.Data, Vantor.Transport.KeyResource.ProfileFileName);
        var first = keyFile == null && !File.Exists(where);
        try
        {
            Vantor.Transport.KeyResource.Load(world, keyFile);
        }
        catch (Exception e) when (first && e is IOException or UnauthorizedAccessException)
        {
            // A first start that cannot write its key (a full disk, a folder it may not write) has lost nothing yet.
            throw new ProfileException($"The profile's key cannot be written ({e.Message}).\nKey: {where}\nProfile: {world.Paths.Data}\n"
                + "Free some space on that disk or allow writing there, or start with another profile folder.", e);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            throw new ProfileException($"The profile's key cannot be read ({e.Message}).\nKey: {where}\nProfile: {world.Paths.Data}\n"
                + "Put back the key this profile was made with, or start with another profile folder.", e);
        }
        if (!Vantor.Transport.PrefUtil.VerifyKey())
            throw new ProfileException($"The profile was made with another key.\nKey: {where}\nProfile: {world.Paths.Data}\n"
                + "Put back the key this profile was made with, or start with another profile folder.");
    }

    /// <summary>True once the player confirmed quitting.</summary>
    public static bool QuitRequested(World world) => world.Find<QuitFlag>() != null;

    public static void RequestQuit(World world) => world.Set(new QuitFlag());

    sealed class QuitFlag;
}
