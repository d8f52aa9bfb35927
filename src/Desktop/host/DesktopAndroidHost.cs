using System.Globalization;
using System.Text;
using FlyingCar.Engine;
using FlyingCar.Game;

namespace FlyingCar.Desktop;

/// <summary>
/// The host application layer on the desktop, answering to the Android helper class the game talks to.
/// It records every event text (in memory and, one a line, in a log file in the data folder) and serves
/// rewarded adverts: an event text starting with "Reward" shows a short in-game advert; watched to the end
/// it sends the same key back to the game's reward receiver, closed early it grants nothing. Each run
/// starts its part of the log with a marker line that names the time (see <see cref="IsRunMarker"/>).
/// </summary>
public sealed class DesktopAndroidHost : IHostObject
{
    public const string ClassName = SendMsgAndroidUtil.JavaClassStr;
    public const string MethodName = SendMsgAndroidUtil.methodNameStr;
    public const string EventLogFileName = "host-events.log";
    public const string RewardPrefix = "Reward";
    public const float DefaultAdvertSeconds = 5f;

    /// <summary>
    /// How a run's marker line in the event log begins. No escaped event text starts this way: an escaped
    /// line has a backslash only before another backslash, "n", "r" or "u".
    /// </summary>
    public const string RunMarkerPrefix = "\\# run started ";

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    private readonly List<string> events = new();
    private HostAdvert? advert;

    private DesktopAndroidHost(GameEngine engine, string dataDirectory)
    {
        Engine = engine;
        EventLogPath = Path.Combine(Path.GetFullPath(dataDirectory), EventLogFileName);
    }

    /// <summary>
    /// Registers a host on the engine's bridge under the helper class name. Without it (the "no host"
    /// mode) creating the helper object fails, as on a platform without the Android layer.
    /// </summary>
    public static DesktopAndroidHost Install(GameEngine engine, string dataDirectory)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        var host = new DesktopAndroidHost(engine, dataDirectory);
        engine.Bridge.RegisterClass(ClassName, () => host);
        host.WriteLogLine(RunMarkerPrefix + DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss'Z'", CultureInfo.InvariantCulture));
        return host;
    }

    public GameEngine Engine { get; }

    /// <summary>The file every event text is appended to, one a line (newlines and backslashes escaped).</summary>
    public string EventLogPath { get; }

    /// <summary>Every event text received, in order, as sent.</summary>
    public IReadOnlyList<string> Events => events;

    /// <summary>How long an advert runs before it grants its reward, in real seconds.</summary>
    public float AdvertSeconds { get; set; } = DefaultAdvertSeconds;

    /// <summary>Name of the scene object that receives reward grants.</summary>
    public string ReceiverObjectName { get; set; } = ReciveAndroidMsgUtil.ObjectName;

    /// <summary>The reward key of the advert on screen, or null.</summary>
    public string? AdvertKey => advert?.Key;

    /// <summary>Rewards granted so far (adverts watched to the end).</summary>
    public int RewardsGranted { get; private set; }

    /// <summary>Adverts closed before their end.</summary>
    public int AdvertsClosed { get; private set; }

    public void Call(string method, string argument)
    {
        if (method != MethodName)
            throw new HostCallException($"NoSuchMethodError: {ClassName}.{method}");
        argument ??= "";
        events.Add(argument);
        WriteLogLine(EscapeLine(argument));
        if (argument.StartsWith(RewardPrefix, StringComparison.Ordinal))
            ShowAdvert(argument);
    }

    /// <summary>True for the line that marks where a run starts in the event log, false for an event.</summary>
    public static bool IsRunMarker(string line) => line.StartsWith(RunMarkerPrefix, StringComparison.Ordinal);

    private void WriteLogLine(string line)
    {
        // A data folder that takes no files keeps the events in memory only.
        if (Engine.Options.DataFolderReadOnly)
            return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(EventLogPath)!);
            using var stream = new FileStream(EventLogPath, FileMode.Append, FileAccess.Write, FileShare.Read);
            var bytes = Utf8NoBom.GetBytes(line + "\n");
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Write(LogLevel.Error, $"Host event log {EventLogPath} could not be written: {e.Message}");
        }
    }

    /// <summary>
    /// The event text as one log line: backslash becomes "\\", line feed "\n", carriage return "\r", and any
    /// other control or line-separator character "\uXXXX". <see cref="UnescapeLine"/> reverses it.
    /// </summary>
    public static string EscapeLine(string text)
    {
        StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            string? rep = c switch
            {
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                _ when c < ' ' || c == '\u007f' || c == '\u0085' || c == '\u2028' || c == '\u2029' =>
                    "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
                _ => null,
            };
            if (rep is null)
            {
                sb?.Append(c);
                continue;
            }
            sb ??= new StringBuilder(text.Length + 8).Append(text, 0, i);
            sb.Append(rep);
        }
        return sb?.ToString() ?? text;
    }

    /// <summary>Reads back a line written by <see cref="EscapeLine"/>.</summary>
    public static string UnescapeLine(string line)
    {
        var sb = new StringBuilder(line.Length);
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c != '\\' || i + 1 >= line.Length)
            {
                sb.Append(c);
                continue;
            }
            char n = line[++i];
            switch (n)
            {
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 'u' when i + 4 < line.Length &&
                    int.TryParse(line.AsSpan(i + 1, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int code):
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: sb.Append(n); break;
            }
        }
        return sb.ToString();
    }

    // ----- rewarded adverts -----

    private void ShowAdvert(string key)
    {
        if (advert != null)
        {
            // One advert at a time, as an advert network serves them; the player asks again afterwards.
            Engine.Log.Write(LogLevel.Info, $"Advert for {key} refused: another advert is showing.");
            return;
        }
        advert = HostAdvert.Show(this, key, AdvertSeconds);
    }

    internal void AdvertFinished(HostAdvert finished)
    {
        if (ReferenceEquals(advert, finished))
            advert = null;
        RewardsGranted++;
        Engine.Bridge.SendToGame(ReceiverObjectName, "GetAndroidMsg", finished.Key);
    }

    internal void AdvertClosed(HostAdvert closed)
    {
        if (ReferenceEquals(advert, closed))
            advert = null;
        AdvertsClosed++;
    }
}
