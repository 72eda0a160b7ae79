/*
 * Checks what surrounds the endpoints: ports and shutdown, fallback answers, the legal pages, and
 * how settings are combined for a standalone server. Settings tests read from a fresh temporary
 * folder, so no real appsettings.json leaks in. Environment variables belong to the whole process,
 * so tests that set one clear it in a finally block. One test runs the server as a child process,
 * because exit status and console output can't be seen from an embedded host.
 */
using System.Net;
using System.Net.Sockets;

namespace Mowlark.Server.Tests;

public class HostTests(BackendFixture fx) : IClassFixture<BackendFixture>
{
    [StorageFact]
    public async Task The_embedded_host_takes_a_free_loopback_port_and_frees_it_on_dispose()
    {
        // Not declared with await using, because it is disposed midway to test its port. The
        // second host stays up throughout, so the two ports are compared while both are in use.
        var a = await BackendHost.StartAsync(new BackendOptions().WithTestStorage());
        await using var b = await BackendHost.StartAsync(new BackendOptions().WithTestStorage());

        var uri = new Uri(a.BaseUrl);
        Assert.Equal("127.0.0.1", uri.Host);
        Assert.NotEqual(0, uri.Port);
        Assert.NotEqual(uri.Port, b.BaseAddress.Port);
        // Uri adds the root slash, which BaseUrl leaves out.
        Assert.Equal(a.BaseUrl + "/", a.BaseAddress.ToString());
        using (var client = new HttpClient { BaseAddress = a.BaseAddress })
            Assert.Equal("ok", (await Http.ReadJson(await client.GetAsync("health"))).GetProperty("status").GetString());

        await a.DisposeAsync();
        using var tcp = new TcpClient();
        // With the host gone nothing listens on the port, so the connection must fail.
        await Assert.ThrowsAnyAsync<SocketException>(() => tcp.ConnectAsync(IPAddress.Loopback, uri.Port));
    }

    /// <summary>
    /// Mixes unknown paths with known paths under the wrong method. Any 4xx passes, so the test
    /// does not fix which of the two gets 404 or 405, only that the body is JSON with an error.
    /// </summary>
    [StorageTheory]
    [InlineData("GET", "/nowhere")]
    [InlineData("GET", "/api/unknown/route")]
    [InlineData("POST", "/health")]
    [InlineData("DELETE", "/analytics/v1/events")]
    [InlineData("PUT", "/mowlark/data_v10_mowlark_def.json")]
    [InlineData("GET", "/analytics/v1/events")]
    public async Task Unknown_routes_and_methods_answer_a_json_4xx(string method, string path)
    {
        using var response = await fx.Client.SendAsync(new HttpRequestMessage(new HttpMethod(method), path.TrimStart('/')));

        Assert.InRange((int)response.StatusCode, 400, 499);
        Assert.False(string.IsNullOrEmpty((await Http.ReadJson(response)).GetProperty("error").GetString()));
    }

    /// <summary>
    /// Both forms of the path must end at the page. HttpClient follows redirects by default, so a
    /// redirect to the other form would pass too.
    /// </summary>
    [StorageTheory]
    [InlineData("rule/", "Terms of Use")]
    [InlineData("rule", "Terms of Use")]
    [InlineData("privacy/", "Privacy Policy")]
    [InlineData("privacy", "Privacy Policy")]
    public async Task The_legal_pages_are_html(string path, string title)
    {
        using var response = await fx.Client.GetAsync(path);
        var html = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains($"<title>Mowlark - {title}</title>", html);
        // GetValues throws if the header is missing, and Single fails if it was sent more than
        // once.
        Assert.Contains("default-src 'none'", response.Headers.GetValues("Content-Security-Policy").Single());
    }

    [StorageFact]
    public async Task The_privacy_policy_names_what_the_game_sends()
    {
        // The phrases below are matched literally, so rewording the page means changing this test
        // as well.
        var html = await fx.Client.GetStringAsync("privacy/");

        Assert.Contains("random installation id", html);
        Assert.Contains("Design events", html);
        Assert.Contains("Attribution events", html);
        Assert.Contains("No personal data beyond the random installation id", html);
    }

    [StorageFact]
    public void Standalone_settings_layer_appsettings_then_environment_then_command_line()
    {
        var dir = Directory.CreateTempSubdirectory("mowlark-settings-").FullName;
        File.WriteAllText(Path.Combine(dir, "appsettings.json"), """
            {"Url":"http://127.0.0.1:6000","MaxBatchEvents":50,"VariantWeights":{"def":1,"test_1":0}}
            """);
        // The file says 50 and the environment 60, so 60 shows that the environment wins. In the
        // same way Url is 6000 in the file and 7000 on the command line, and 7000 must win.
        Environment.SetEnvironmentVariable("MOWLARK_MAXBATCHEVENTS", "60");
        try
        {
            var o = BackendOptions.FromConfiguration(["--Url", "http://127.0.0.1:7000", "--VariantWeights:b", "2"], dir);

            Assert.Equal("http://127.0.0.1:7000", o.Url);
            Assert.Equal(60, o.MaxBatchEvents);
            // Set in no layer, so this is the built-in default of 262,144 bytes.
            Assert.Equal(256 * 1024, o.MaxBodyBytes);
            // Weights from separate layers are merged key by key: two from the file, "b" from the
            // command line. The default set has four entries, so finding only three shows that
            // configured weights replace the defaults.
            Assert.Equal(new Dictionary<string, double> { ["def"] = 1, ["test_1"] = 0, ["b"] = 2 },
                o.VariantWeights.OrderBy(kv => kv.Key).ToDictionary());
            Assert.EndsWith(Path.Combine("mowlark", "server.db"), o.DatabasePath);
        }
        finally
        {
            // Setting null removes the variable, so later tests in this process do not inherit it.
            Environment.SetEnvironmentVariable("MOWLARK_MAXBATCHEVENTS", null);
        }
    }

    /// <summary>
    /// The rows try --urls as two arguments, --urls with an equals sign and a list of two
    /// addresses, ASPNETCORE_URLS alone, and --Url against that variable, where the command line
    /// wins. The file's port 6000 must lose in all of them.
    /// </summary>
    [StorageTheory]
    [InlineData(new[] { "--urls", "http://127.0.0.1:7001" }, null, "http://127.0.0.1:7001")]
    [InlineData(new[] { "--urls=http://127.0.0.1:7002;http://localhost:7003" }, null, "http://127.0.0.1:7002;http://localhost:7003")]
    [InlineData(new string[0], "http://127.0.0.1:7004", "http://127.0.0.1:7004")]
    [InlineData(new[] { "--Url", "http://127.0.0.1:7005" }, "http://127.0.0.1:7004", "http://127.0.0.1:7005")]
    public void The_listen_address_takes_urls_and_aspnetcore_urls_over_appsettings(string[] args, string? environment, string expected)
    {
        var dir = Directory.CreateTempSubdirectory("mowlark-urls-").FullName;
        File.WriteAllText(Path.Combine(dir, "appsettings.json"), """{"Url":"http://127.0.0.1:6000"}""");
        Environment.SetEnvironmentVariable("ASPNETCORE_URLS", environment);
        try
        {
            var o = BackendOptions.FromConfiguration(args, dir);
            o.Validate();
            Assert.Equal(expected, o.Url);
        }
        finally
        {
            Environment.SetEnvironmentVariable("ASPNETCORE_URLS", null);
        }
    }

    /// <summary>
    /// The rows are an unknown switch, a switch without its value, a bare word and an address with
    /// the wrong scheme. Loading and validating share one lambda, so either step may refuse.
    /// Assert.Throws wants exactly ArgumentException, not a derived type.
    /// </summary>
    [StorageTheory]
    [InlineData("--bogus", "1")]
    [InlineData("--urls")]
    [InlineData("stray")]
    [InlineData("--Url", "ftp://x")]
    public void Unknown_switches_and_bad_values_are_refused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => BackendOptions.FromConfiguration(args, Directory.CreateTempSubdirectory("mowlark-bad-").FullName).Validate());

    [StorageFact]
    public async Task A_taken_port_ends_the_server_with_one_line_and_status_1()
    {
        // Port 0 lets the system choose a free one. The listener stays open until the test ends,
        // so the child is sure to find the port taken.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;
        // DOTNET_HOST_PATH, when set, names the dotnet executable in use; otherwise the one on the
        // search path is started.
        var psi = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Mowlark.Server.dll"), "--urls", $"http://127.0.0.1:{port}", "--DatabasePath", Path.Combine(Directory.CreateTempSubdirectory("mowlark-port-").FullName, "s.db") })
            psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Both streams are read from the start, because a child that fills an unread pipe would
        // block and never exit.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        // If the server does start and keeps running, the wait is cancelled after 60 seconds and
        // the test fails.
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(limit.Token);
        string err = await stderr, output = await stdout;

        Assert.Equal(1, p.ExitCode);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"cannot listen on http://127.0.0.1:{port}", line);
        // .NET begins stack trace lines with this text, so an unhandled exception would be caught
        // here even if the exit status were right.
        Assert.DoesNotContain("   at ", output + err);
    }

    [StorageFact]
    public void Standalone_defaults_listen_on_loopback_port_5080()
    {
        // No arguments and an empty folder leave only the defaults, as long as the environment
        // sets nothing.
        var o = BackendOptions.FromConfiguration([], Directory.CreateTempSubdirectory("mowlark-none-").FullName);

        Assert.Equal("http://127.0.0.1:5080", o.Url);
        Assert.Equal(4, o.VariantWeights.Count);
    }
}
