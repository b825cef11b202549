using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Confetti.Game.Modules;
using Confetti.Platform.Graphics;
using Confetti.Platform.Host;
using Confetti.Platform.Media;

namespace Confetti.Game.Tests.Modules.MoreApps;

/// <summary>
/// A catalogue server of the test's own on the loopback address: each path answers as the test says (good files,
/// huge bodies, a body cut short). Nothing else is ever contacted.
/// </summary>
internal sealed class PromoServer : IDisposable
{
    public const string Host = "https://promo.test/";
    public static readonly string VersionPath = "/" + MoreAppsHandler.VersionPath, CataloguePath = "/" + MoreAppsHandler.CataloguePath;

    readonly HttpListener _listener = new();
    readonly ConcurrentDictionary<string, Func<HttpListenerResponse, Task>> _routes = new();
    readonly ConcurrentDictionary<string, int> _hits = new();
    public int Port { get; }

    public PromoServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try { _listener.Start(); Port = port; break; }
            catch (HttpListenerException) when (attempt < 10) { }
        }
        _ = Task.Run(Loop);
    }

    async Task Loop()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(context));
        }
    }

    async Task Serve(HttpListenerContext context)
    {
        var path = context.Request.Url!.PathAndQuery;
        _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
        var response = context.Response;
        try
        {
            if (_routes.TryGetValue(path, out var answer)) await answer(response);
            else { response.StatusCode = 404; response.Close(); }
        }
        catch (Exception) { try { response.Abort(); } catch (Exception) { } }
    }

    public int Hits(string path) => _hits.TryGetValue(path, out var n) ? n : 0;
    public int AllHits => _hits.Values.Sum();
    public void ForgetHits() => _hits.Clear();

    /// <summary>The path and query the server sees for a catalogue address.</summary>
    public static string PathOf(string link) => new Uri(link).PathAndQuery;

    public void Serve(string path, Func<HttpListenerResponse, Task> answer) => _routes[path] = answer;
    public void Serve(string path, byte[] body) => Serve(path, r => Send(r, body));
    public void Serve(string path, string body) => Serve(path, Encoding.UTF8.GetBytes(body));

    /// <summary>A version, a catalogue of these (icon, store) pairs, and a picture behind every icon address.</summary>
    public void Publish(string version, params (string Image, string Store, Color Colour)[] apps)
    {
        Serve(VersionPath, version);
        Serve(CataloguePath, Catalogue(apps.Select(a => (a.Image, a.Store)).ToArray()));
        foreach (var a in apps) Serve(PathOf(a.Image), Picture(64, 48, a.Colour));
    }

    public static string Catalogue(params (string Image, string Store)[] apps) =>
        "{ \"moreApps\": [" + string.Join(",", apps.Select(a =>
            $"{{ \"imageLink\": {System.Text.Json.JsonSerializer.Serialize(a.Image)}, \"storeLink\": {System.Text.Json.JsonSerializer.Serialize(a.Store)} }}")) + "], \"other\": 1 }";

    public static byte[] Picture(int w, int h, Color colour)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, colour);
        return PngCodec.Encode(t);
    }

    static async Task Send(HttpListenerResponse r, byte[] body)
    {
        r.ContentLength64 = body.Length;
        await r.OutputStream.WriteAsync(body);
        r.Close();
    }

    /// <summary>A body of <paramref name="length"/> bytes, announced in its header or streamed without one.</summary>
    public static Func<HttpListenerResponse, Task> Huge(long length, bool announced) => async r =>
    {
        if (announced) r.ContentLength64 = length;
        else r.SendChunked = true;
        var chunk = new byte[64 * 1024];
        for (long sent = 0; sent < length; sent += chunk.Length) await r.OutputStream.WriteAsync(chunk);
        r.Close();
    };

    /// <summary>Announces the whole body, sends the first part of it and drops the connection.</summary>
    public static Func<HttpListenerResponse, Task> CutShort(byte[] body) => async r =>
    {
        r.ContentLength64 = body.Length;
        await r.OutputStream.WriteAsync(body.AsMemory(0, body.Length / 3));
        await r.OutputStream.FlushAsync();
        r.Abort();
    };

    public void Dispose()
    {
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}

/// <summary>Carries the game's https: requests for the test host to the loopback server; anything else is refused.</summary>
internal sealed class ToLoopback(int port) : DelegatingHandler(new SocketsHttpHandler())
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var uri = request.RequestUri!;
        if (uri.Scheme != Uri.UriSchemeHttps || uri.Host != "promo.test") throw new HttpRequestException("the test allows only its own host");
        request.RequestUri = new UriBuilder(uri) { Scheme = "http", Host = "127.0.0.1", Port = port }.Uri;
        return base.SendAsync(request, cancellationToken);
    }
}

/// <summary>One run of the game against the promo server, from the home screen, over a data folder that later runs reuse.</summary>
internal sealed class PromoRun
{
    public HeadlessHost Host { get; }
    public MoreAppsHandler Handler => MoreAppsHandler.Instance!;
    public string DataRoot { get; }
    public string Cache => Path.Combine(DataRoot, "Storage", "MoreApps");

    /// <param name="configure">runs after the scene is built and before anything starts</param>
    public PromoRun(PromoServer? server, string? dataRoot = null, string? config = null, Action<MoreAppsHandler>? configure = null)
    {
        DataRoot = dataRoot ?? HeadlessHost.ScratchFolder();
        Directory.CreateDirectory(DataRoot);
        File.WriteAllText(Path.Combine(DataRoot, GameConfiguration.FileName), config ?? $"{{ \"moreAppsHost\": \"{PromoServer.Host}\" }}");
        Host = new HeadlessHost(dataRoot: DataRoot);
        // Closed ports answer at once: a run with no server is the same as being offline.
        Host.World.SetService(new MoreAppsTransport(new ToLoopback(server?.Port ?? 9)));
        GameBoot.Install(Host.World);
        Host.World.Scenes.LoadSceneNow((int)GameScenes.HomeScene);
        configure?.Invoke(Handler);
        Assert.True(Settle(), "the catalogue check never ended");
    }

    /// <summary>Steps frames until the handler's start-up check has ended (real time passes for the network).</summary>
    public bool Settle() => Until(() => Handler.IsSettled);

    public bool Until(Func<bool> condition, double seconds = 30)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            Host.Step();
            Thread.Sleep(2);
        }
        Host.StepFrames(2);
        return true;
    }

    public string[] ShownLinks => Handler.CanShowMoreApps ? Handler.GetMoreApps().Select(a => a.storeLink).ToArray() : [];
    public string StoredVersion => Confetti.Game.Modules.SettingsStore.Of(Host.World).GetString(MoreAppsHandler.MoreAppVersionPref, "") ?? "";
    public int Logged(string fragment) => Host.World.Log.Count(fragment);

    /// <summary>The colour at the middle of a cached icon, and its size.</summary>
    public (Color Colour, int Width, int Height) CachedIcon(string imageLink)
    {
        var t = PngCodec.Load(Path.Combine(Cache, MoreAppsHandler.IconFileName(imageLink)), null)!;
        return (t.GetPixel(t.Width / 2, t.Height / 2), t.Width, t.Height);
    }
}
