using System.Collections;
using Sorvell.Engine.Core;
using Vantor.Tasks;
using Vantor.Utilities;

namespace Vantor.Transport;

/// <summary>
/// Converts request trees to bytes and answers back. Each conversion runs on a worker and calls back
/// on the main thread in a later frame, through the task runner; a conversion that fails calls back with null.
/// </summary>
public interface IVTSerializer
{
    string Format { get; }

    void Serialize(object data, Action<byte[]?> completion);

    void Deserialize(byte[] data, Action<object?> completion);
}

public sealed class VTMsgpackSerializer : IVTSerializer
{
    public string Format => "mpac";

    public void Serialize(object data, Action<byte[]?> completion) =>
        TransportWork.OnWorker(() => MsgpackTree.Write(data), completion);

    public void Deserialize(byte[] data, Action<object?> completion) =>
        TransportWork.OnWorker(() => MsgpackTree.Read(data), completion);
}

public sealed class VTJsonSerializer : IVTSerializer
{
    public string Format => "json";

    public void Serialize(object data, Action<byte[]?> completion) =>
        TransportWork.OnWorker(() => System.Text.Encoding.UTF8.GetBytes(JsonTree.Write(data)), completion);

    /// <summary>A deciphered buffer ends in zero bytes; they are not part of the text.</summary>
    public void Deserialize(byte[] data, Action<object?> completion) =>
        TransportWork.OnWorker(() => JsonTree.Parse(data.AsSpan(0, EndOfText(data))), completion);

    public void Deserialize(string data, Action<object?> completion) =>
        TransportWork.OnWorker(() => JsonTree.Parse(data.TrimEnd('\0')), completion);

    static int EndOfText(byte[] data)
    {
        var end = data.Length;
        while (end > 0 && data[end - 1] == 0)
            end--;
        return end;
    }
}

/// <summary>One conversion on a worker of the task runner, its result handed over on the main thread.</summary>
static class TransportWork
{
    /// <summary>A conversion that throws is logged by the runner and completes with the default.</summary>
    public static void OnWorker<T>(Func<T> work, Action<T?> completion)
    {
        var result = new T?[1];
        AsyncTaskRunner.RunCoroutine(Work(World.Current, work, result), () => completion(result[0]));
    }

    static IEnumerator Work<T>(World world, Func<T> work, T?[] result)
    {
        try
        {
            result[0] = work();
        }
        catch (Exception e)
        {
            world.Log.Warning("transport", "a conversion failed: " + e.GetType().Name);
        }
        yield break;
    }
}
