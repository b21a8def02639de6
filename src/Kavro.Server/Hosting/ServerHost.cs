using Kavro.Protocol;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Microsoft.AspNetCore.Identity;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Options;

namespace Kavro.Server;

/// <summary>Builds and starts the server; Program.cs, tests and the desktop app all come through here.</summary>
public static class ServerHost
{
    /// <summary>Starts the server in-process and returns once it listens.</summary>
    public static async Task<RunningServer> StartAsync(ServerStartOptions options)
    {
        // In-process servers (the desktop's embedded default, tests) run as Development unless told
        // otherwise, so the development signing key serves them on loopback.
        var environment = options.EnvironmentName
            ?? Environment.GetEnvironmentVariable("ASPNETCORE_ENVIRONMENT")
            ?? Environment.GetEnvironmentVariable("DOTNET_ENVIRONMENT")
            ?? Environments.Development;
        // The options are init-only, so they are copied to set the environment. A property added
        // to ServerStartOptions must be added here too, or StartAsync drops it.
        var app = Build(new ServerStartOptions
        {
            Url = options.Url, DataFolder = options.DataFolder, EnvironmentName = environment,
            Configuration = options.Configuration, Args = options.Args, ConfigureBuilder = options.ConfigureBuilder,
        });
        // The schema is applied before the server listens, so no request meets an outdated
        // database. RunningServer comes last because it reads the bound address, which for port 0
        // is known only after the start.
        await PrepareAsync(app);
        await app.StartAsync();
        return new RunningServer(app);
    }

    /// <summary>The command-line entry: builds, prepares the database and runs until stopped.</summary>
    public static async Task<int> RunAsync(string[] args)
    {
        if (Operations.DatabaseBackup.Run(args, System.Console.Out, System.Console.Error) is { } done) return done;
        WebApplication? app = null;
        try
        {
            app = Build(new ServerStartOptions { Args = args, Url = "" });
            await PrepareAsync(app);
        }
        catch (InvalidOperationException e)
        {
            await System.Console.Error.WriteLineAsync("Kavro server not started: " + e.Message);
            return 1;
        }
        catch (Exception e) when (StorageFaults.Is(e))
        {
            // The folder took a write but the database in it cannot be opened or changed (a full disk, a damaged file).
            await System.Console.Error.WriteLineAsync($"Kavro server not started: {DatabaseOf(app)} cannot be used ({e.GetBaseException().Message})");
            return 1;
        }
        await app.RunAsync();
        return 0;
    }

    /// <summary>Where the database is, in words: the SQLite file's folder, or the PostgreSQL server.</summary>
    static string DatabaseOf(WebApplication? app)
    {
        var setup = app?.Services.GetService<DatabaseSetup>();
        if (setup is null) return "the database";
        if (setup.Kind == DatabaseKind.Postgres) return "the PostgreSQL database";
        var file = new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder(setup.ConnectionString).DataSource;
        return $"the database in the data folder {Path.GetDirectoryName(file)}";
    }

    /// <summary>Applies the schema scripts (a new empty database creates itself).</summary>
    public static async Task PrepareAsync(WebApplication app)
    {
        // KavroDb is a scoped service and there is no request at startup, so the context gets a
        // scope of its own.
        await using var scope = app.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<KavroDb>();
        await SchemaMigrator.ApplyAsync(db, scope.ServiceProvider.GetRequiredService<DatabaseSetup>());
    }

    public static WebApplication Build(ServerStartOptions options)
    {
        // The console's cookie is the only scheme, and ASP.NET Core makes a lone scheme the default one, which then
        // reads the cookie of every request; without that default only the console's policy authenticates.
        AppContext.SetSwitch("Microsoft.AspNetCore.Authentication.SuppressAutoDefaultScheme", true);
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = options.Args,
            ApplicationName = typeof(ServerHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = options.EnvironmentName,
        });
        var extra = new Dictionary<string, string?>(options.Configuration);
        if (options.DataFolder is not null) extra[$"{KavroOptions.Section}:DataFolder"] = options.DataFolder;
        builder.Configuration.AddInMemoryCollection(extra);
        if (options.Args.Length > 0) builder.Configuration.AddCommandLine(options.Args);
        if (!string.IsNullOrEmpty(options.Url)) builder.WebHost.UseUrls(options.Url);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = 1024 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
        });

        var modules = DiscoverModules();
        AddServices(builder, modules);
        options.ConfigureBuilder?.Invoke(builder);
        var app = builder.Build();
        CheckConfiguration(app);
        Configure(app, modules);
        return app;
    }

    /// <summary>
    /// Finds concrete classes in this assembly that have a public parameterless constructor; a
    /// module that needs constructor arguments is not picked up. Equal Order values are settled by
    /// ordinal full name, which keeps registration and mapping order the same on every run.
    /// </summary>
    static List<IApiModule> DiscoverModules() =>
        typeof(ServerHost).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IApiModule).IsAssignableFrom(t)
                        && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IApiModule)Activator.CreateInstance(t)!)
            .OrderBy(m => m.Order).ThenBy(m => m.GetType().FullName, StringComparer.Ordinal)
            .ToList();

    static void AddServices(WebApplicationBuilder builder, List<IApiModule> modules)
    {
        var services = builder.Services;
        var config = builder.Configuration;
        services.Configure<KavroOptions>(config.GetSection(KavroOptions.Section));
        var kavro = config.GetSection(KavroOptions.Section).Get<KavroOptions>() ?? new KavroOptions();
        var dataFolder = string.IsNullOrWhiteSpace(kavro.DataFolder) ? DataFolder.Default() : kavro.DataFolder;
        var setup = DatabaseSetup.From(config.GetConnectionString("Kavro"), kavro.Database, dataFolder);
        services.AddSingleton(setup);
        services.AddDbContextPool<KavroDb>(setup.Configure);

        services.AddSingleton(TimeProvider.System);
        services.AddSingleton<PasswordHasher<User>>();
        services.AddSingleton(sp => new RequestSignature(sp.GetRequiredService<IOptions<KavroOptions>>().Value.SigningKey));
        services.AddKavroRateLimits();
        services.AddRateLimiter(_ => { });
        // The console and the pages are Razor components rendered from their endpoints.
        services.AddRazorComponents();
        services.AddAntiforgery(a =>
        {
            a.Cookie.Name = "kavro-af";
            a.Cookie.SameSite = SameSiteMode.Strict;
        });
        // No scheme authenticates every request: only the console's policy names its cookie (and reads it), so an API
        // call never runs the cookie handler; signing in and out, challenges and refusals still go to that cookie.
        services.AddAuthentication(a =>
        {
            a.DefaultSignInScheme = a.DefaultSignOutScheme = a.DefaultChallengeScheme = a.DefaultForbidScheme = OperatorAuth.Scheme;
        }).AddCookie(OperatorAuth.Scheme, c =>
        {
            c.Cookie.Name = "kavro-ops";
            c.Cookie.Path = OperatorAuth.Path;
            c.Cookie.HttpOnly = true;
            c.Cookie.SameSite = SameSiteMode.Strict;
            c.Cookie.SecurePolicy = CookieSecurePolicy.SameAsRequest;
            c.LoginPath = OperatorAuth.Path + "login";
            c.LogoutPath = OperatorAuth.Path + "logout";
            c.ExpireTimeSpan = TimeSpan.FromHours(8);
            c.SlidingExpiration = true;
        });
        services.AddAuthorizationBuilder().AddPolicy(OperatorAuth.Policy, p =>
            p.AddAuthenticationSchemes(OperatorAuth.Scheme).RequireAuthenticatedUser().RequireRole(OperatorAuth.Role));
        services.AddProblemDetails();
        foreach (var m in modules) m.AddServices(services, config);
    }

    /// <summary>
    /// Stops startup on an unusable signing key, before any endpoint is mapped. It needs the built
    /// app to see the final options and environment, and the exception type is the one RunAsync
    /// reports.
    /// </summary>
    static void CheckConfiguration(WebApplication app)
    {
        var o = app.Services.GetRequiredService<IOptions<KavroOptions>>().Value;
        if (!SigningKey.IsWellFormed(o.SigningKey))
            throw new InvalidOperationException($"{KavroOptions.Section}:{SigningKey.SettingName} must be exactly {SigningKey.Length} characters.");
        if (app.Environment.IsProduction() && o.SigningKey == SigningKey.Development)
            throw new InvalidOperationException(
                $"{KavroOptions.Section}:{SigningKey.SettingName} holds the development key, which the Production environment does not accept; set the real key.");
    }

    static void Configure(WebApplication app, List<IApiModule> modules)
    {
        // Correlation ids, request log lines and refusal counts see every request, the refused ones too.
        Operations.RequestTracking.UseKavroOperations(app);
        app.UseExceptionHandler(error => error.Run(async context =>
        {
            // The handler has logged the exception with its stack.
            if (context.Features.Get<Microsoft.AspNetCore.Diagnostics.IExceptionHandlerFeature>()?.Error is { } e && StorageFaults.Is(e))
            {
                await ApiRoutes.WriteAsync(context, StorageFaults.Unavailable);
                return;
            }
            var refusal = context.GetEndpoint()?.Metadata.GetMetadata<Refusal>();
            if (refusal is not null)
            {
                await ApiRoutes.WriteAsync(context, refusal.Answer);
                return;
            }
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            context.Response.ContentType = "text/plain; charset=utf-8";
            await context.Response.WriteAsync("Something went wrong. Please try again.");
        }));
        app.UseStatusCodePages(async ctx =>
        {
            var r = ctx.HttpContext.Response;
            if (r.HasStarted || r.ContentLength > 0) return;
            r.ContentType = "text/plain; charset=utf-8";
            await r.WriteAsync(r.StatusCode == 404 ? "Not found." : $"Request refused ({r.StatusCode}).");
        });
        app.UseKavroTransport();
        app.UseRateLimiter();
        app.UseAuthentication();
        app.UseAuthorization();
        app.UseAntiforgery();

        app.MapGet(ApiRoutes.Base, () => Results.Text("Kavro Ludo"));
        var folder = app.Services.GetRequiredService<IOptions<KavroOptions>>().Value.DataFolder;
        InstanceProof.Map(app, string.IsNullOrWhiteSpace(folder) ? DataFolder.Default() : folder);
        foreach (var m in modules) m.Map(app);
    }
}
