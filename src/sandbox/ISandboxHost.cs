namespace Sorvell.Sandbox;

/// <summary>What carries the sandbox's requests: the web framework's host, or the offline file host.</summary>
interface ISandboxHost : IAsyncDisposable
{
    Task StopAsync();
}
