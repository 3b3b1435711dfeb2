using Sorvell.Engine;

namespace Vantor.Transport;

/// <summary>
/// Converts request trees to bytes and answers back. Each conversion runs on a worker and calls back
/// in a later pump of the world's <see cref="TransportLoop"/>; a conversion that fails calls back with null.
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
        TransportLoop.Of(World.Current).RunOnWorker(() => MsgpackTree.Write(data), completion);

    public void Deserialize(byte[] data, Action<object?> completion) =>
        TransportLoop.Of(World.Current).RunOnWorker(() => MsgpackTree.Read(data), completion);
}

public sealed class VTJsonSerializer : IVTSerializer
{
    public string Format => "json";

    public void Serialize(object data, Action<byte[]?> completion) =>
        TransportLoop.Of(World.Current).RunOnWorker(() => JsonTree.Write(data), completion);

    public void Deserialize(byte[] data, Action<object?> completion) =>
        TransportLoop.Of(World.Current).RunOnWorker(() => JsonTree.Read(data), completion);

    public void Deserialize(string data, Action<object?> completion) =>
        TransportLoop.Of(World.Current).RunOnWorker(() => JsonTree.Read(data), completion);
}
