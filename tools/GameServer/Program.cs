/*
 * Builds the command line of a stand-alone game server and runs it until its token is cancelled.
 * Main hands over to RunAsync, which declares the options, and the root command's action does the
 * work: check values, configure the host, map handlers, start listening, optionally start the
 * voice service, then wait. VoiceOptions checks the voice settings and returns either options or a
 * message. The action's result becomes the exit code: 0 after a normal stop, 1 when the port
 * cannot be opened, 2 for unusable option values.
 */
using System.CommandLine;

namespace Qmx.GameServer;

/// <summary>
/// The stand-alone server: listens on 127.0.0.1, answers heartbeats, and serves the standard
/// echo, join-room and broadcast commands. Runs until interrupted.
/// </summary>
public static class Program
{
    public static Task<int> Main(string[] args) => RunAsync(args, Console.Out, Console.Error, CancellationToken.None);

    /// <summary>Runs the program with its output going to the given writers until it is cancelled or interrupted.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter error, CancellationToken cancellation)
    {
        var port = new Option<int>("--port") { Description = "Port to listen on; 0 picks a free one.", DefaultValueFactory = _ => 0 };
        // Nullable, so that an absent option can be told from an explicit 0; the choice of
        // heartbeat below depends on that.
        var heartbeat = new Option<uint?>("--heartbeat-cmd") { Description = "Command of the client's heartbeat frames, answered in kind." };
        var compressAbove = new Option<int?>("--compress-above") { Description = "Snappy-compress packets whose payload has at least this many bytes." };
        var echo = new Option<uint>("--echo-cmd") { Description = "Command answered with an echo.", DefaultValueFactory = _ => StandardCommands.Echo };
        var join = new Option<uint>("--join-cmd") { Description = "Command that joins the room named by its text.", DefaultValueFactory = _ => StandardCommands.JoinRoom };
        var broadcast = new Option<uint>("--broadcast-cmd") { Description = "Command whose payload goes to the sender's whole room.", DefaultValueFactory = _ => StandardCommands.BroadcastToRoom };
        var trickle = new Option<bool>("--trickle") { Description = "Write every byte on its own (a slow link)." };
        var mute = new Option<bool>("--mute") { Description = "Never answer." };
        var deaf = new Option<bool>("--deaf") { Description = "Never read what clients send." };
        var voicePort = new Option<int?>("--voice-port") { Description = "Also run the voice service (message files and room relay) on this port; 0 picks a free one." };
        var voiceApp = new Option<int>("--voice-app-id") { Description = "Application id the voice service admits." };
        var voiceKeyFile = new Option<string?>("--voice-key-file") { Description = "File holding the voice service's 16-character key (kept off the command line)." };
        var demo = new Option<bool>("--demo") { Description = "Serve the demo hall (guest login, rooms, tables, prize wheel); its heartbeat is command 100 unless --heartbeat-cmd says otherwise." };
        var data = new Option<string?>("--data") { Description = "SQLite file the demo hall keeps its guests' names, gold and free spins in across restarts (made when missing); without it they are kept in memory. Goes with --demo." };
        var voiceData = new Option<string?>("--voice-data") { Description = "Folder the voice service keeps message files in (its \"voice-messages\" folder, emptied at start); default: a temporary folder of its own." };

        var root = new RootCommand("A game server that speaks the Qmx hall client's TCP frames.")
        {
            port, heartbeat, compressAbove, echo, join, broadcast, trickle, mute, deaf, voicePort, voiceApp, voiceKeyFile, voiceData, demo, data,
        };
        root.SetAction(async (parsed, token) =>
        {
            int chosenPort = parsed.GetValue(port);
            // Both ends are allowed: 0 and 65535 pass, -1 and 65536 end here with exit code 2,
            // before any socket is opened.
            if (chosenPort is < 0 or > 65535)
            {
                await error.WriteLineAsync($"--port must be between 0 and 65535, not {chosenPort}").ConfigureAwait(false);
                return 2;
            }
            bool withDemo = parsed.GetValue(demo);
            string? dataFile = parsed.GetValue(data);
            if (dataFile is not null && !withDemo)
            {
                await error.WriteLineAsync("--data goes with --demo: it is the demo hall's file").ConfigureAwait(false);
                return 2;
            }
            // The three switches are independent flags, so they combine: --trickle with --deaf
            // gives 1 | 4 = 5.
            var behaviour = SessionBehaviour.None;
            if (parsed.GetValue(trickle)) behaviour |= SessionBehaviour.Trickle;
            if (parsed.GetValue(mute)) behaviour |= SessionBehaviour.Mute;
            if (parsed.GetValue(deaf)) behaviour |= SessionBehaviour.Deaf;

            // Log lines can come from the host, the hall and the voice service; the synchronized
            // wrapper keeps their lines from mixing. All three log callbacks must go through it.
            var log = TextWriter.Synchronized(error);
            // An explicit --heartbeat-cmd wins, even 0, because ?? replaces only null. Without it,
            // --demo supplies its own command, and otherwise the setting stays null.
            await using var server = new GameServerHost(new GameServerOptions
            {
                Port = chosenPort,
                HeartbeatCommand = parsed.GetValue(heartbeat) ?? (withDemo ? Demo.DemoCommands.Heartbeat : null),
                CompressAbove = parsed.GetValue(compressAbove),
                NewSessionBehaviour = behaviour,
                Log = line => log.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}"),
            });
            server.Map(parsed.GetValue(echo), StandardHandlers.Echo);
            server.Map(parsed.GetValue(join), StandardHandlers.JoinRoom);
            server.Map(parsed.GetValue(broadcast), StandardHandlers.BroadcastToRoom);
            // Created before Start, so the hall exists when the first client connects. Declared
            // after the server, it is disposed before it, while the host object it was given still
            // exists. Without --demo it is null, which await using accepts.
            await using var hall = withDemo
                ? new Demo.DemoHall(server, options: new Demo.DemoHallOptions { DataFile = dataFile, Log = line => log.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}") })
                : null;
            try
            {
                server.Start();
            }
            catch (System.Net.Sockets.SocketException e)
            {
                await error.WriteLineAsync($"cannot listen on port {chosenPort}: {e.Message}").ConfigureAwait(false);
                return 1;
            }
            // Printed only after Start, so with --port 0 the line shows the port that was picked.
            await output.WriteLineAsync($"listening on {server.EndPoint}").ConfigureAwait(false);
            Voice.VoiceService? voice = null;
            // The voice service runs only when --voice-port was given; 0 counts as given and
            // matches here too.
            if (parsed.GetValue(voicePort) is { } chosenVoicePort)
            {
                var (options, problem) = VoiceOptions(chosenVoicePort, parsed.GetValue(voiceApp), parsed.GetValue(voiceKeyFile), line => log.WriteLine($"{DateTime.UtcNow:HH:mm:ss.fff} {line}"));
                // An absent or empty --voice-data leaves the folder setting at its default.
                if (options is not null && parsed.GetValue(voiceData) is { Length: > 0 } dataFolder)
                    options = options with { DataFolder = dataFolder };
                // The game server is already listening by now, so it is stopped before leaving
                // with exit code 2.
                if (options is null)
                {
                    await error.WriteLineAsync(problem).ConfigureAwait(false);
                    await server.StopAsync().ConfigureAwait(false);
                    return 2;
                }
                voice = await Voice.VoiceService.StartAsync(options).ConfigureAwait(false);
                await output.WriteLineAsync($"voice service on {voice.BaseUrl}").ConfigureAwait(false);
            }
            // Pushes the address lines out before the endless wait, so a program reading this
            // output through a pipe can see them.
            await output.FlushAsync(CancellationToken.None).ConfigureAwait(false);
            try
            {
                // The delay ends only by cancellation. The exception is swallowed because that is
                // the normal way to stop, and the shutdown below must still run.
                await Task.Delay(Timeout.Infinite, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
            // The voice service has no await using, so it is disposed by hand, ahead of the
            // server.
            if (voice is not null)
                await voice.DisposeAsync().ConfigureAwait(false);
            await server.StopAsync().ConfigureAwait(false);
            return 0;
        });

        var configuration = new InvocationConfiguration { Output = output, Error = error };
        // Parse errors and help are handled by the library and written to the given writers,
        // without running the action above.
        return await root.Parse(args).InvokeAsync(configuration, cancellation).ConfigureAwait(false);
    }

    /// <summary>The voice service's settings from the options, or the reason they do not do (never the key itself).</summary>
    private static (Voice.VoiceServiceOptions?, string) VoiceOptions(int port, int appId, string? keyFile, Action<string> log)
    {
        if (port is < 0 or > 65535)
            return (null, $"--voice-port must be between 0 and 65535, not {port}");
        // An omitted --voice-app-id reads as 0, so this check catches a missing id as well as a
        // negative one.
        if (appId <= 0)
            return (null, "--voice-app-id: give the application id the voice service admits");
        if (string.IsNullOrEmpty(keyFile))
            return (null, "--voice-key-file: give the file that holds the voice service's key");
        string key;
        try
        {
            // Trimming lets the file end in a newline: 16 characters plus a line break still give
            // a key of length 16.
            key = File.ReadAllText(keyFile).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"--voice-key-file: cannot read {keyFile}: {e.Message}");
        }
        // The message names the file but leaves out the key, since it is printed to the error
        // output.
        if (key.Length != 16)
            return (null, $"--voice-key-file: the key in {keyFile} must have 16 characters");
        return (new Voice.VoiceServiceOptions { Port = port, AppId = appId, AuthKey = key, Log = log }, "");
    }
}
