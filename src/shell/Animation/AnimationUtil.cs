using System.Collections;
using Vantor.Tasks;

namespace Sorvell.Shell.Animation;

/// <summary>Waiting on a list of loads: the routine ends once every task in the list has finished or been stopped.</summary>
public static class AnimationUtil
{
    /// <summary>Empty entries are skipped; the list must not change while the routine runs.</summary>
    public static IEnumerator WaitTasks(IReadOnlyList<AsyncTask?> tasks)
    {
        foreach (var task in tasks)
        {
            if (task == null) continue;
            while (!task.Disposed) yield return null;
        }
    }
}

/// <summary>Animation templates from the "sorvell_animation/" bundles: each holds one template under the template file's name.</summary>
public static class SorvellAnimationUtil
{
    public const string TemplateObjectName = "template.tmpl";

    public static string BundleCode(string name) => "sorvell_animation/" + name + Vantor.Assets.AssetPath.BundleSuffix;

    public static AsyncTask LoadAsync<T>(string name, Action<T?> callback) where T : class =>
        Vantor.Assets.AssetManager.SharedInstance.GetAsset(BundleCode(name)).GetObjectAsync(TemplateObjectName, callback);

    public static System.Collections.IEnumerator WaitTasks(IReadOnlyList<AsyncTask?> tasks) => AnimationUtil.WaitTasks(tasks);
}
