using System.Net.Http;
using Emberstaff.Launch;
using Emberstaff.Platform.Engine;
using Emberstaff.Platform.Logging;
using Emberstaff.Platform.Services;
using Emberstaff.Platform.Storage;

namespace Emberstaff.Services.Features;

/// <summary>
/// Remote settings on the desktop. With an http(s) URL the document is fetched on a worker thread and kept in the
/// data folder; when the fetch fails the kept copy is used (cached origin), or none (default origin). With no URL
/// the bundled document is the answer and counts as a fresh response. Completions run on the main thread.
/// Requests are coalesced: one in flight, and none sooner than <see cref="MinInterval"/> after the last answer,
/// so a caller may ask every frame.
/// </summary>
public sealed class LocalRemoteSettings : IRemoteSettings, IDisposable
{
    public const string CacheFileName = "remote-settings.cache.json";
    private const int MaxDocumentBytes = 64 * 1024;

    private readonly string? url;
    private readonly string? cachePath;
    private readonly Log log;
    private readonly Func<string> bundled;
    private readonly TimeProvider clock;
    private readonly HttpClient? http;
    private Dictionary<string, double> values = new(StringComparer.Ordinal);
    private bool inFlight;
    private long lastAnswer;
    private bool answered;

    /// <param name="url">An http or https address; null or empty uses the bundled document.</param>
    /// <param name="dataDir">Where the last fetched document is kept; null keeps none.</param>
    /// <param name="log">Fetch failures are logged here.</param>
    /// <param name="bundled">The bundled document (the library's own by default).</param>
    /// <param name="clock">Measures the interval between requests.</param>
    /// <param name="handler">The HTTP stack (tests pass their own).</param>
    public LocalRemoteSettings(string? url, string? dataDir, Log log, Func<string>? bundled = null, TimeProvider? clock = null, HttpMessageHandler? handler = null)
    {
        this.log = log;
        this.bundled = bundled ?? RemoteSettingsDocument.Bundled;
        this.clock = clock ?? TimeProvider.System;
        cachePath = dataDir == null ? null : Path.Combine(dataDir, CacheFileName);
        if (!string.IsNullOrWhiteSpace(url))
        {
            if (SafeLink.IsWebLink(url))
            {
                this.url = url;
                http = Client(handler);
            }
            else
            {
                log.Error("The remote-settings address is not an http or https link; the bundled settings are used", "remote");
            }
        }
    }

    public event Action<ConfigOrigin>? FetchCompleted;

    // apart from the constructor, so that a game without an address never loads the HTTP stack (about 2 MB of the
    // window's memory, and its loading on the way to the first frame)
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static HttpClient Client(HttpMessageHandler? handler)
    {
        var client = handler == null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        client.Timeout = TimeSpan.FromSeconds(10);
        client.MaxResponseContentBufferSize = MaxDocumentBytes;
        return client;
    }

    public TimeSpan MinInterval { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Requests actually started (not coalesced away).</summary>
    public int RequestCount { get; private set; }

    public void Fetch()
    {
        if (inFlight || (answered && clock.GetElapsedTime(lastAnswer) < MinInterval))
        {
            return;
        }

        var dispatcher = GameContext.Current.Dispatcher;
        inFlight = true;
        RequestCount++;
        if (url == null || http == null)
        {
            dispatcher.Post(() =>
            {
                try
                {
                    Answer(RemoteSettingsDocument.Parse(bundled()), ConfigOrigin.Remote);
                }
                catch (FormatException ex)
                {
                    log.Error("The bundled remote settings could not be read: " + ex.Message, "remote");
                    Answer(new Dictionary<string, double>(StringComparer.Ordinal), ConfigOrigin.Default);
                }
            });
            return;
        }

        _ = Task.Run(() => FetchRemote(url, http, dispatcher));
    }

    public float GetFloat(string key, float defaultValue) => values.TryGetValue(key, out var v) ? (float)v : defaultValue;

    public void Dispose() => http?.Dispose();

    private async Task FetchRemote(string address, HttpClient client, MainThreadDispatcher dispatcher)
    {
        string? problem;
        try
        {
            var text = await client.GetStringAsync(new Uri(address)).ConfigureAwait(false);
            var fresh = RemoteSettingsDocument.Parse(text);
            var keepProblem = Keep(text);
            dispatcher.Post(() =>
            {
                if (keepProblem != null)
                {
                    log.Warning("The fetched remote settings could not be kept: " + keepProblem, "remote");
                }

                Answer(fresh, ConfigOrigin.Remote);
            });
            return;
        }
        catch (Exception ex)
        {
            // whatever went wrong, the caller gets an answer: a fetch left in flight would block every later one
            problem = ex is TaskCanceledException
                ? "no answer within " + client.Timeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s"
                : ex.Message;
        }

        var cached = ReadKept(out var cacheProblem);
        dispatcher.Post(() =>
        {
            log.Warning("The remote settings could not be fetched (" + problem + ")", "remote");
            if (cacheProblem != null)
            {
                log.Warning("The kept remote settings could not be read: " + cacheProblem, "remote");
            }

            if (cached != null)
            {
                Answer(cached, ConfigOrigin.Cached);
            }
            else
            {
                Answer(new Dictionary<string, double>(StringComparer.Ordinal), ConfigOrigin.Default);
            }
        });
    }

    private void Answer(Dictionary<string, double> answer, ConfigOrigin origin)
    {
        values = answer;
        inFlight = false;
        answered = true;
        lastAnswer = clock.GetTimestamp();
        FetchCompleted?.Invoke(origin);
    }

    /// <summary>Writes the document beside the save (replacing the last one whole); the problem, or null.</summary>
    private string? Keep(string text)
    {
        if (cachePath == null)
        {
            return null;
        }

        try
        {
            // made anew, never opened through whatever was left (or planted) under the scratch name
            var temp = cachePath + ".tmp";
            File.Delete(temp);
            using (var file = new FileStream(temp, GuardedFiles.OwnerOnly(FileMode.CreateNew, FileAccess.Write, FileShare.None)))
            {
                file.Write(System.Text.Encoding.UTF8.GetBytes(text));
            }

            File.Move(temp, cachePath, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex.Message;
        }
    }

    private Dictionary<string, double>? ReadKept(out string? problem)
    {
        problem = null;
        if (cachePath == null || !File.Exists(cachePath))
        {
            return null;
        }

        try
        {
            if (GuardedFiles.TryRead(cachePath, MaxDocumentBytes, out var bytes, out var reason) != GuardedFiles.ReadOutcome.Read)
            {
                problem = reason;
                return null;
            }

            return RemoteSettingsDocument.Parse(System.Text.Encoding.UTF8.GetString(bytes));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            problem = ex.Message;
            return null;
        }
    }
}
