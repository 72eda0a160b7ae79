using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Mowlark.Server.Storage;

namespace Mowlark.Server.Tests;

/// <summary>
/// The standalone server in a process of its own, on the suite's database: what a deployment runs behind a
/// reverse proxy. Its output is kept for the failure message.
/// </summary>
public sealed class ServerProcess : IAsyncDisposable
{
    readonly Process process;
    readonly System.Text.StringBuilder output = new();

    ServerProcess(Process process, Uri baseAddress)
    {
        this.process = process;
        BaseAddress = baseAddress;
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public Uri BaseAddress { get; }

    public string Output { get { lock (output) return output.ToString(); } }

    /// <summary>Settings a shared database needs: the SQLite file or the PostgreSQL schema of <see cref="SharedDatabase"/>.</summary>
    public static async Task<ServerProcess> StartAsync(SharedDatabase db, params string[] settings)
    {
        // A free port can be taken by another test's server before ours binds it: then ours exits
        // saying so, and another port is tried.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                return await StartOnceAsync(db, settings);
            }
            catch (PortTakenException) when (attempt < 5)
            {
            }
        }
    }

    sealed class PortTakenException(string message) : Exception(message);

    static async Task<ServerProcess> StartOnceAsync(SharedDatabase db, string[] settings)
    {
        var port = FreePort();
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Mowlark.Server.dll"));
        foreach (var a in (string[])["--Url", $"http://127.0.0.1:{port}", .. db.Settings, .. settings])
            info.ArgumentList.Add(a);
        // The server is set up by its command line alone: no MOWLARK_ variable of the suite reaches its settings,
        // neither the suite's own nor one a settings test has set in this process for the moment (a server started
        // while MOWLARK_MAXBATCHEVENTS=60 was set refused 100-event batches with 400).
        foreach (var name in info.Environment.Keys.Where(k => k.StartsWith("MOWLARK_", StringComparison.OrdinalIgnoreCase)).ToList())
            info.Environment.Remove(name);
        var p = Process.Start(info) ?? throw new InvalidOperationException("dotnet did not start");
        var server = new ServerProcess(p, new Uri($"http://127.0.0.1:{port}/"));
        using var client = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(5) };
        // A loaded machine can take a while to start .NET; the process ending early fails at once.
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while (true)
        {
            if (p.HasExited)
            {
                p.WaitForExit(); // the rest of its output
                var said = server.Output;
                var code = p.ExitCode;
                await server.DisposeAsync();
                if (said.Contains("cannot listen on", StringComparison.Ordinal)) throw new PortTakenException(said);
                throw new InvalidOperationException($"server exited with {code}: {said}");
            }
            try
            {
                using var r = await client.GetAsync("health");
                // Only our process saying it listens on the port proves the answer came from it.
                if (r.StatusCode == HttpStatusCode.OK && server.Output.Contains($"Now listening on: http://127.0.0.1:{port}", StringComparison.Ordinal))
                    return server;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            if (DateTime.UtcNow > deadline)
            {
                await server.DisposeAsync();
                throw new TimeoutException("server did not answer /health: " + server.Output);
            }
            await Task.Delay(100);
        }
    }

    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>Ends the process at once, as a crash or an out-of-memory kill would.</summary>
    public void Kill()
    {
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public ValueTask DisposeAsync()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
        return ValueTask.CompletedTask;
    }
}

/// <summary>One database several server processes and the test itself open: a SQLite file or a PostgreSQL schema.</summary>
public sealed class SharedDatabase : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("mowlark-shared-").FullName;
    readonly string? connectionString;

    public SharedDatabase()
    {
        if (TestStorage.OnPostgres) connectionString = TestStorage.ConnectionString();
    }

    string DatabasePath => Path.Combine(folder, "server.db");

    public string[] Settings => connectionString is null
        ? ["--DatabasePath", DatabasePath, "--Store:KeyFile", Path.Combine(folder, "store-key.pem")]
        : ["--Storage:Provider", "postgres", "--Storage:ConnectionString", connectionString,
            "--DatabasePath", DatabasePath, "--Store:KeyFile", Path.Combine(folder, "store-key.pem")];

    /// <summary>The data as the test reads it back, through the same storage code.</summary>
    public BackendStore Open() => new(connectionString is null ? new SqliteStorage(DatabasePath) : new PostgresStorage(connectionString));

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
