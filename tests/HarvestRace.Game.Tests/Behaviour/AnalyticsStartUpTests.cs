/*
 * Runs analytics start-up with the clients that the settings produce, and checks what they leave
 * in their queue files or send over loopback HTTP. Each test starts a run on its own engine,
 * creates the analytics object, runs frames so that start-up happens, and logs events through the
 * fan-out handler. The queue files hold one JSON object per line and are parsed only after the
 * engine has quit, because quitting writes the pending events out.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using HarvestRace.Game.Analytics;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Analytics;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Behaviour;

// The social client's start-up is waited for within a bound; the other tests' work would race it.
[Collection(AloneCollection.Name)]
public sealed class AnalyticsStartUpTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test, so no test sees queue
    /// files left by another.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("hr-analytics-game-").FullName;

    /// <summary>
    /// Engines are local to the tests, which quit them themselves; what remains here is the run and
    /// the folder.
    /// </summary>
    public void Dispose()
    {
        GameShell.EndRun();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Sends the level event from its first frame, as the level controller does.</summary>
    private sealed class LevelSender : Component
    {
        /// <summary>
        /// With no handler registered the event would vanish without an error, so the test notices
        /// a wrong creation order only by the missing line in the files.
        /// </summary>
        protected override void OnFirstFrame() => AnalyticsHandler_Vantrel.Instance?.LogEvent("LevelController -- Level:" + 1);
    }

    // The wait returns as soon as the client is ready; a long one keeps a loaded machine from failing the test.
    private static readonly TimeSpan PatientStart = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Sets no endpoints; the tests that use these settings expect their events to be still in the
    /// files after quitting.
    /// </summary>
    private AnalyticsSettings Settings() => new() { Folder = _folder, StartupWait = PatientStart };

    /// <summary>
    /// Skips empty lines, which would not parse as JSON. Clone gives elements that stay usable
    /// without their JsonDocument.
    /// </summary>
    private JsonElement[] Lines(string file) =>
        File.ReadAllLines(Path.Combine(_folder, file)).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void Created_before_the_first_scene_the_first_level_event_reaches_both_services_and_quitting_writes_them_out()
    {
        var engine = ScratchEngine.Create();
        GameShell.StartRun(engine);
        // Created before the scene is loaded, so that the handlers are in place when LevelSender
        // logs on its first frame.
        var analytics = AnalyticsSetup.Create(engine, Settings());
        engine.Scenes.Register("GameScene", () => new SceneObject(engine, "Level controller").AddComponent<LevelSender>());
        engine.Scenes.Load("GameScene");
        engine.RunFrames(3);

        Assert.Same(analytics, AnalyticsHandler_Vantrel.Instance!.Owner);
        Assert.Contains(analytics, engine.Scenes.Persistent.Roots);
        Assert.Equal(3, analytics.Components.Count);
        Assert.True(FacebookAnalyticsHandler_Vantrel.Instance!.client!.IsInitialized);
        // The checks on Instance come before this call, because the fan-out handler's Instance is
        // null once the engine has quit.
        engine.Quit();

        var social = Lines(AnalyticsSettings.SocialFileName);
        Assert.Equal(["activateApp", "appEvent"], social.Select(e => e.GetProperty("type").GetString()));
        Assert.Equal("LevelController -- Level:1", social[1].GetProperty("name").GetString());
        Assert.Equal(1.0, social[1].GetProperty("valueToSum").GetDouble());

        var design = Assert.Single(Lines(AnalyticsSettings.DesignFileName));
        Assert.Equal("LevelController -- Level:1", design.GetProperty("eventId").GetString());
        // The event was logged without a level, so the property must be absent; one written as
        // null would still be found and fail here.
        Assert.False(design.TryGetProperty("value", out _));
        Assert.Equal(social[0].GetProperty("runId").GetString(), design.GetProperty("runId").GetString());
    }

    /// <summary>
    /// Both rounds use the same folder, so the second has to append to the files of the first. Each
    /// run has its own run id, which tells their events apart.
    /// </summary>
    [Fact]
    public void A_restart_keeps_what_the_last_run_queued_and_adds_its_own()
    {
        for (var run = 0; run < 2; run++)
        {
            var engine = ScratchEngine.Create();
            GameShell.StartRun(engine);
            AnalyticsSetup.Create(engine, Settings());
            engine.RunFrames(1);
            AnalyticsHandler_Vantrel.Instance?.LogEvent("GameManager -- Application Quit");
            engine.Quit();
        }
        var design = Lines(AnalyticsSettings.DesignFileName);
        Assert.Equal(2, design.Length);
        Assert.NotEqual(design[0].GetProperty("runId").GetString(), design[1].GetProperty("runId").GetString());
        // Two runs with two social lines each, the app activation and the event, make four.
        Assert.Equal(4, Lines(AnalyticsSettings.SocialFileName).Length);
    }

    [Fact]
    public void The_game_analytics_client_is_initialised_by_its_handler_and_uploads_start_then()
    {
        var engine = ScratchEngine.Create();
        GameShell.StartRun(engine);
        var analytics = AnalyticsSetup.Create(engine, Settings());
        var design = (GameAnalyticsClient)analytics.Get<GameAnalytics_Handler_Vantrel>()!.client!;
        Assert.False(design.IsInitialized);
        // Logged before the first frame, while the design client is not yet initialised. The
        // single line found after quitting shows that this early event is kept.
        AnalyticsHandler_Vantrel.Instance?.LogEvent("GameManager -- LoadMenuScene");
        engine.RunFrames(1);
        Assert.True(design.IsInitialized);
        engine.Quit();
        Assert.Single(Lines(AnalyticsSettings.DesignFileName));
    }

    [Fact]
    public void With_an_endpoint_each_service_receives_its_events_and_its_queue_empties()
    {
        // Port 0 lets the system pick a free port. HttpListener needs the number in its prefix, so
        // the probe is stopped first to release the port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        var received = new System.Collections.Concurrent.ConcurrentQueue<(string Path, string? Key, string Body)>();
        // Answers one request at a time until closing the listener makes GetContextAsync throw. A
        // request is recorded before it is answered, so its presence in the queue does not yet
        // mean that the client has seen the 200.
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext c;
                try { c = await listener.GetContextAsync(); }
                catch (Exception) { return; }
                using var reader = new StreamReader(c.Request.InputStream);
                received.Enqueue((c.Request.Url!.AbsolutePath, c.Request.Headers["Authorization"], await reader.ReadToEndAsync()));
                c.Response.StatusCode = 200;
                c.Response.Close();
            }
        });

        var engine = ScratchEngine.Create();
        GameShell.StartRun(engine);
        AnalyticsSetup.Create(engine, new AnalyticsSettings
        {
            Folder = _folder,
            StartupWait = PatientStart,
            SocialEndpoint = new AnalyticsEndpoint(new Uri($"http://127.0.0.1:{port}/social"), "social-key"),
            DesignEndpoint = new AnalyticsEndpoint(new Uri($"http://127.0.0.1:{port}/design"), "design-key"),
        });
        engine.RunFrames(1);
        AnalyticsHandler_Vantrel.Instance?.LogEvent("GameManager -- Game Begin");

        // Bounds the polling below at ten seconds. If the events have not arrived by then, the
        // loop ends and the assertions report what is missing.
        var until = DateTime.UtcNow.AddSeconds(10);
        // Until the answers are read too: a quit before that cancels the upload, and the events stay queued.
        var designFile = Path.Combine(_folder, AnalyticsSettings.DesignFileName);
        while ((received.Count(r => r.Body.Contains("Game Begin")) < 2 || (File.Exists(designFile) && new FileInfo(designFile).Length > 0)) && DateTime.UtcNow < until) Thread.Sleep(5);
        engine.Quit();

        // Exactly one design request may carry the event, so a repeated upload fails here, while
        // the social check accepts one or more. The key given with each endpoint must arrive as a
        // bearer token.
        var design = Assert.Single(received, r => r.Path == "/design" && r.Body.Contains("GameManager -- Game Begin"));
        Assert.Equal("Bearer design-key", design.Key);
        Assert.Contains(received, r => r.Path == "/social" && r.Key == "Bearer social-key" && r.Body.Contains("GameManager -- Game Begin"));
        Assert.Empty(File.ReadAllText(Path.Combine(_folder, AnalyticsSettings.DesignFileName)));
    }
}
