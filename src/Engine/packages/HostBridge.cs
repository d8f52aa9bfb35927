namespace FlyingCar.Engine;

/// <summary>
/// The bridge to the host application: host classes by name, static int fields, and named messages the
/// host sends to a scene object by name. Messages are delivered on the main loop at the start of a frame.
/// </summary>
public sealed class HostBridge
{
    private readonly GameEngine engine;
    private readonly Dictionary<string, Func<IHostObject>> classes = new();
    private readonly Dictionary<(string, string), int> staticInts = new();
    private readonly Queue<(string? objectName, string? method, string? message)> inbox = new();
    private readonly object inboxLock = new();
    // The inbox's length, kept under the lock and read without it: most frames nothing came, and then no lock is taken.
    private int waitingCount;

    internal HostBridge(GameEngine engine) => this.engine = engine;

    public void RegisterClass(string className, Func<IHostObject> factory) => classes[className] = factory;

    public void SetStaticInt(string className, string field, int value) => staticInts[(className, field)] = value;

    internal IHostObject Create(string className) =>
        classes.TryGetValue(className, out var f) ? f() : throw new HostCallException($"ClassNotFoundException: {className}");

    internal int GetStaticInt(string className, string field) =>
        staticInts.TryGetValue((className, field), out var v)
            ? v
            : throw new HostCallException($"No static field {className}.{field}");

    /// <summary>Queues a message from the host; safe to call from any thread.</summary>
    public void SendToGame(string? objectName, string? method, string? message)
    {
        lock (inboxLock)
        {
            inbox.Enqueue((objectName, method, message));
            Volatile.Write(ref waitingCount, inbox.Count);
        }
    }

    public int PendingMessages
    {
        get { lock (inboxLock) return inbox.Count; }
    }

    internal void DeliverPending()
    {
        // Only what was waiting when the frame began: a message sent while delivering waits for the next frame.
        if (Volatile.Read(ref waitingCount) == 0)
            return;
        int waiting;
        lock (inboxLock)
            waiting = inbox.Count;
        for (int i = 0; i < waiting; i++)
        {
            (string? objectName, string? method, string? message) m;
            lock (inboxLock)
            {
                if (inbox.Count == 0)
                    return;
                m = inbox.Dequeue();
                Volatile.Write(ref waitingCount, inbox.Count);
            }
            if (Refusal(m.objectName, m.method, m.message) is { } why)
            {
                engine.Log.Write(LogLevel.Error,
                    $"Host message {Quote(m.method)} for {Quote(m.objectName)} with {Quote(m.message)} refused: {why}.");
                continue;
            }
            var target = engine.FindByName(m.objectName!);
            if (target is null)
            {
                engine.Log.Write(LogLevel.Error, $"Host message {m.method} for '{m.objectName}': no such object.");
                continue;
            }
            if (!target.DeliverHostMessage(m.method!, m.message!))
                engine.Log.Write(LogLevel.Error, $"Host message {m.method} for '{m.objectName}': no message method of that name.");
        }
    }

    // The host is another program: its texts are taken as they come only when they are plain text.
    private static string? Refusal(string? objectName, string? method, string? message)
    {
        if (objectName is null || method is null || message is null)
            return "a part of it is null";
        if (HasControl(objectName) || HasControl(method) || HasControl(message))
            return "it holds control characters";
        return null;
    }

    private static bool HasControl(string s)
    {
        foreach (char ch in s)
            if (char.IsControl(ch))
                return true;
        return false;
    }

    // The log escapes control characters itself, so the quoted text stays on its line; a long one is cut.
    private static string Quote(string? s) =>
        s is null ? "null" : s.Length <= 200 ? $"\"{s}\"" : $"\"{s[..200]}...\" ({s.Length} characters)";
}
