namespace Vantor.Backend.Tests;

public sealed class SettingsTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://127.10.0.3:80", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("https://LOCALHOST:5443", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://0.0.0.0:5080", false)]
    [InlineData("http://*:5080", false)]
    [InlineData("http://+:5080", false)]
    [InlineData("http://[::]:5080", false)]
    [InlineData("http://192.168.1.4:5080", false)]
    [InlineData("http://example.test:5080", false)]
    [InlineData("not an address", false)]
    public void Only_loopback_addresses_count_as_loopback(string url, bool loopback) =>
        Assert.Equal(loopback, ListenAddresses.IsLoopback(url));

    [Fact]
    public void Without_settings_the_server_listens_on_127_0_0_1_port_5080_with_its_database_in_the_data_folder()
    {
        var settings = BackendSettings.Load([], Env(("VANTOR_DATA_DIR", "/srv/vantor")));

        Assert.Equal(["http://127.0.0.1:5080"], settings.Urls);
        Assert.Equal("Data Source=/srv/vantor/backend.db", settings.ConnectionString);
        Assert.Equal((3, false), (settings.AdCounterMax, settings.AllowRemote));
    }

    [Theory]
    [InlineData("--urls http://0.0.0.0:5080", "")]
    [InlineData("--urls http://127.0.0.1:5080;http://*:5081", "")]
    [InlineData("", "ASPNETCORE_URLS=http://+:80")]
    public void Listening_beyond_loopback_is_refused_unless_asked_for(string args, string env)
    {
        string[] argv = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var variables = env.Length == 0 ? Env() : Env((env.Split('=')[0], env.Split('=', 2)[1]));

        var refusal = Assert.Throws<BackendSettingsException>(() => BackendSettings.Load(argv, variables));
        Assert.Contains("--allow-remote", refusal.Message, StringComparison.Ordinal);

        Assert.True(BackendSettings.Load([.. argv, "--allow-remote"], variables).AllowRemote);
        Assert.True(BackendSettings.Load(argv, name => name == "VANTOR_BACKEND_ALLOW_REMOTE" ? "1" : variables(name)).AllowRemote);
    }

    [Theory]
    [InlineData("--db /tmp/v.db", "", "Data Source=/tmp/v.db")]
    [InlineData("--db=Data Source=/tmp/w.db;Cache=Shared", "", "Data Source=/tmp/w.db;Cache=Shared")]
    [InlineData("", "VANTOR_BACKEND_DB=Data Source=/tmp/x.db", "Data Source=/tmp/x.db")]
    [InlineData("--db /tmp/y.db", "VANTOR_BACKEND_DB=Data Source=/tmp/x.db", "Data Source=/tmp/y.db")]
    [InlineData("--data-dir /tmp/d", "", "Data Source=/tmp/d/backend.db")]
    public void The_database_comes_from_the_command_line_then_the_environment(string args, string env, string connection)
    {
        string[] argv = args.Length == 0 ? [] : args.StartsWith("--db=", StringComparison.Ordinal) ? [args] : args.Split(' ', 2);
        var variables = env.Length == 0 ? Env() : Env((env.Split('=')[0], env.Split('=', 2)[1]));

        Assert.Equal(connection, BackendSettings.Load(argv, variables).ConnectionString);
    }

    [Theory]
    [InlineData("--port 80")]
    [InlineData("--db")]
    [InlineData("--ad-counter-max -1")]
    [InlineData("--ad-counter-max three")]
    [InlineData("--events-retention-days -5")]
    [InlineData("--db postgres://db.test/vantor?no_such_option=1")]
    [InlineData("--db postgres:///vantor")]
    [InlineData("--trusted-proxy proxy.example")]
    public void Unusable_arguments_are_refused(string args) =>
        Assert.Throws<BackendSettingsException>(() => BackendSettings.Load(args.Split(' '), Env(("VANTOR_DATA_DIR", "/tmp"))));

    [Theory]
    [InlineData("postgres://vantor:s%40cret@db.test:6543/scores?sslmode=require", "db.test", 6543, "vantor", "s@cret", "scores", "Require")]
    [InlineData("postgresql://db.test/vantor", "db.test", 5432, null, null, "vantor", "Prefer")]
    [InlineData("postgres://u@/vantor?host=/var/run/postgresql", "/var/run/postgresql", 5432, "u", null, "vantor", "Prefer")]
    [InlineData("Host=db.test;Database=v;Username=u", "db.test", 5432, "u", null, "v", "Prefer")]
    public void A_PostgreSQL_address_or_connection_string_picks_the_PostgreSQL_store(string setting, string host, int port, string? user, string? password, string database, string ssl)
    {
        var loaded = BackendSettings.Load(["--db", setting], Env());
        Assert.Equal(setting, loaded.ConnectionString);
        Assert.True(Persistence.DatabaseSetting.IsPostgres(loaded.ConnectionString));

        var npgsql = new Npgsql.NpgsqlConnectionStringBuilder(Persistence.DatabaseSetting.PostgresConnectionString(setting));
        Assert.Equal((host, port, user, password, database, ssl), (npgsql.Host, npgsql.Port, npgsql.Username, npgsql.Password, npgsql.Database, npgsql.SslMode.ToString()));
        Assert.False(Persistence.DatabaseSetting.IsPostgres("Data Source=/tmp/x.db"));
    }

    [Theory]
    [InlineData("Host=db.test;Database=v", 32, true)]
    [InlineData("Host=db.test;Max Auto Prepare=0;No Reset On Close=false", 0, false)]
    [InlineData("Host=db.test;maxautoprepare=8;NORESETONCLOSE=false", 8, false)]
    [InlineData("Host=db.test;Max Auto Prepare=5", 5, true)]
    public void The_PostgreSQL_store_prepares_its_statements_and_skips_the_pool_reset_unless_the_string_says_otherwise(string setting, int autoPrepare, bool noReset)
    {
        var tuned = new Npgsql.NpgsqlConnectionStringBuilder(Persistence.PostgresScoreStore.Tuned(setting));
        Assert.Equal((autoPrepare, noReset, "db.test"), (tuned.MaxAutoPrepare, tuned.NoResetOnClose, tuned.Host));
    }

    // The score batches' sessions run their insert by its kept plan and end a statement after 5 s; options of the
    // string follow, so they win.
    [Theory]
    [InlineData("Host=db.test", "-c plan_cache_mode=force_generic_plan -c statement_timeout=5000")]
    [InlineData("Host=db.test;Options=-c statement_timeout=2000", "-c plan_cache_mode=force_generic_plan -c statement_timeout=5000 -c statement_timeout=2000")]
    [InlineData("Host=db.test;Options='-c plan_cache_mode=auto'", "-c plan_cache_mode=force_generic_plan -c statement_timeout=5000 -c plan_cache_mode=auto")]
    public void The_score_batches_keep_their_plan_and_the_strings_options(string setting, string options) =>
        Assert.Equal(options, new Npgsql.NpgsqlConnectionStringBuilder(Persistence.PostgresScoreStore.Piped(setting)).Options);

    // Requests connect within 5 s and their statements end after 5 s on the server; the work at start and in the
    // background gets 10 minutes on the server and 15 in Npgsql; whatever the string sets is kept. The score batches
    // have a pool of their own, never multiplexed.
    [Theory]
    [InlineData("Host=db.test", 5, 30, "-c statement_timeout=5000", 900, "-c statement_timeout=600000")]
    [InlineData("Host=db.test;timeout=2;CommandTimeout=7;Options=-c work_mem=8MB", 2, 7, "-c statement_timeout=5000 -c work_mem=8MB", 7, "-c statement_timeout=600000 -c work_mem=8MB")]
    public void The_PostgreSQL_store_bounds_its_waits_unless_the_string_says_otherwise(string setting, int connect, int command, string options, int lastingCommand, string lastingOptions)
    {
        var requests = new Npgsql.NpgsqlConnectionStringBuilder(Persistence.PostgresScoreStore.Bounded(setting));
        var lasting = new Npgsql.NpgsqlConnectionStringBuilder(Persistence.PostgresScoreStore.Lasting(setting));
        var batches = new Npgsql.NpgsqlConnectionStringBuilder(Persistence.PostgresScoreStore.Piped(setting + ";Multiplexing=true"));
        Assert.Equal((connect, command, options), (requests.Timeout, requests.CommandTimeout, requests.Options));
        Assert.Equal((lastingCommand, lastingOptions), (lasting.CommandTimeout, lasting.Options));
        Assert.Equal((false, 0, 4, connect), (batches.Multiplexing, batches.MinPoolSize, batches.MaxPoolSize, batches.Timeout));
    }

    [Theory]
    [InlineData("Host=db.test;Database=v")]
    [InlineData("Host=db.test;Pooling=false")]
    [InlineData("Host=db.test;Maximum Pool Size=3;Minimum Pool Size=2;Multiplexing=false")]
    public async Task The_PostgreSQL_store_opens_whatever_the_string_says_of_pooling(string setting)
    {
        await using var store = new Persistence.PostgresScoreStore(setting);
        Assert.True(store.Now() > 0);
    }

    [Theory]
    [InlineData("", "", 90)]
    [InlineData("--events-retention-days 30", "", 30)]
    [InlineData("", "VANTOR_BACKEND_EVENTS_RETENTION_DAYS=0", 0)]
    public void Play_events_are_kept_90_days_unless_set_otherwise(string args, string env, int days)
    {
        var variables = env.Length == 0 ? Env(("VANTOR_DATA_DIR", "/tmp")) : Env(("VANTOR_DATA_DIR", "/tmp"), (env.Split('=')[0], env.Split('=', 2)[1]));
        Assert.Equal(days, BackendSettings.Load(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), variables).EventRetentionDays);
    }

    [Fact]
    public void Trusted_proxies_come_from_the_command_line_or_the_environment()
    {
        Assert.Empty(BackendSettings.Load([], Env(("VANTOR_DATA_DIR", "/tmp"))).TrustedProxies);
        Assert.Equal(["10.0.0.5", "::1"], BackendSettings.Load(["--trusted-proxy", "10.0.0.5;::1"], Env(("VANTOR_DATA_DIR", "/tmp"))).TrustedProxies.Select(a => a.ToString()));
        Assert.Equal(["127.0.0.1"], BackendSettings.Load([], Env(("VANTOR_DATA_DIR", "/tmp"), ("VANTOR_BACKEND_TRUSTED_PROXY", "127.0.0.1"))).TrustedProxies.Select(a => a.ToString()));
    }

    // The tests' folder holds the verifier beside the backend, as the server package does.
    [Theory]
    [InlineData("", "", "Vantor.Verifier", true)]
    [InlineData("--all-scores", "", "Vantor.Verifier", false)]
    [InlineData("", "VANTOR_BACKEND_ALL_SCORES=1", "Vantor.Verifier", false)]
    [InlineData("--verifier /opt/check/Vantor.Verifier", "", "/opt/check/Vantor.Verifier", true)]
    [InlineData("--verifier=/opt/check/Vantor.Verifier.dll --all-scores", "", "/opt/check/Vantor.Verifier.dll", false)]
    public void With_a_verifier_the_boards_show_verified_scores_unless_every_score_is_asked_for(string args, string env, string verifier, bool verifiedOnly)
    {
        var variables = env.Length == 0 ? Env() : Env((env.Split('=')[0], env.Split('=', 2)[1]));
        var checks = Vantor.Backend.Replays.ReplayCheckOptions.Read(args.Split(' ', StringSplitOptions.RemoveEmptyEntries), variables, out var rest);

        Assert.Empty(rest);
        Assert.Equal((verifier.Contains('/') ? verifier : Path.Join(AppContext.BaseDirectory, verifier), verifiedOnly), (checks.VerifierPath, checks.VerifiedOnly));
        Assert.Throws<BackendSettingsException>(() => Vantor.Backend.Replays.ReplayCheckOptions.Read(["--verified-only", "--all-scores"], Env(), out _));
    }

    private static Func<string, string?> Env(params (string Name, string Value)[] variables) =>
        name => variables.FirstOrDefault(v => v.Name == name).Value;
}
