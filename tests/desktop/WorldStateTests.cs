using System.Reflection;
using System.Runtime.CompilerServices;

namespace Sorvell.Desktop.Tests;

/// <summary>
/// The game's state lives in its world, so that several games run side by side in one process (as the flows do) and a
/// relaunch starts clean. A writable static field in the screens, the shell, the framework or the data layer is state
/// shared by every world: one game's sample run or held button would leak into another's.
/// </summary>
public sealed class WorldStateTests
{
    [Fact]
    public void Screens_shell_framework_and_data_keep_no_writable_static_field()
    {
        Assembly[] assemblies =
        [
            typeof(Screens.Home.MypageController).Assembly,
            typeof(Shell.Controllers.AppApplication).Assembly,
            typeof(Vantor.Controllers.ControllerParameter).Assembly,
            typeof(Data.Views.ViewCard).Assembly,
        ];
        var found = assemblies
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.Contains('<', StringComparison.Ordinal))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && !f.IsLiteral && !f.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.IsDefined(typeof(ThreadStaticAttribute)))
                .Select(f => $"{t.FullName}.{f.Name}"))
            .ToList();
        Assert.Empty(found);
    }
}
