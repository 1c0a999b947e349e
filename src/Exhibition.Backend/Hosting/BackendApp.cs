/*
 * Assembles the web application without starting it; the caller starts, stops and disposes it.
 * Build first configures logging, Kestrel and form limits, then lays out the request pipeline, and
 * last maps the endpoints. A request passes the error middleware, the status-page step and the
 * static files before it reaches an endpoint, so the order of the Use calls decides which failures
 * become JSON errors.
 */
using System.Net;
using System.Text.Encodings.Web;
using Exhibition.Backend.Api;
using Exhibition.Backend.Insights;
using Exhibition.Backend.Media;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Exhibition.Backend.Hosting;

/// <summary>Builds the web application: Kestrel on one address, the JSON API for every floor, and the media folder.</summary>
internal static class BackendApp
{
    public static WebApplication Build(BackendOptions options, IPAddress address, string storageRoot, RequestAccess access, ClientEndpoints client, ServerEndpoints server, VisitorCardEndpoints cards, InsightsEndpoints insights, OccupancyEndpoint occupancy, Action<string> output)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(BackendApp).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
            Args = [],
        });

        // The default providers are dropped so that log messages go through the caller's output
        // action.
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(new OutputLoggerProvider(output));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Also stops bodies sent without a Content-Length, which JsonErrorMiddleware cannot
            // judge by its header check.
            kestrel.Limits.MaxRequestBodySize = options.MaxRequestBodyBytes;
            kestrel.Listen(address, options.Port);
        });
        // Form parsing has limits of its own, derived from the same maximum so that they follow a
        // changed body size.
        builder.Services.Configure<FormOptions>(form =>
        {
            var limits = FormBody.Limits(options.MaxRequestBodyBytes);
            form.ValueCountLimit = limits.ValueCountLimit;
            form.KeyLengthLimit = limits.KeyLengthLimit;
            form.ValueLengthLimit = limits.ValueLengthLimit;
            form.MultipartBodyLengthLimit = limits.MultipartBodyLengthLimit;
            form.MultipartHeadersLengthLimit = limits.MultipartHeadersLengthLimit;
            form.BufferBodyLengthLimit = limits.BufferBodyLengthLimit;
        });
        // Registered after the builder's own lifetime, and the last registration is the one
        // resolved.
        builder.Services.AddSingleton<IHostLifetime, CallerOwnedLifetime>();
        builder.Services.ConfigureHttpJsonOptions(json => json.SerializerOptions.Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping);

        var app = builder.Build();
        // Added first so that it wraps everything after it.
        app.UseMiddleware<JsonErrorMiddleware>(options.MaxRequestBodyBytes, output);
        // Handles error statuses that were set without a body, such as the 404 of an unknown path,
        // and gives them the same JSON form.
        app.UseStatusCodePages(async context =>
        {
            var response = context.HttpContext.Response;
            await JsonErrorMiddleware.WriteAsync(context.HttpContext, response.StatusCode, ApiErrors.StatusText(response.StatusCode));
        });

        // PhysicalFileProvider throws when its folder does not exist.
        Directory.CreateDirectory(storageRoot);
        app.UseStaticFiles(new StaticFileOptions
        {
            RequestPath = "/storage",
            FileProvider = new PhysicalFileProvider(storageRoot),
            ContentTypeProvider = MediaTypes(),
            ServeUnknownFileTypes = false,
        });

        // The floor filter sits on the group, so it runs before the filters that the mapped
        // endpoints add. Routes mapped on app itself, the meeting pages and the insights, do not
        // pass it.
        var floor = app.MapGroup("/api/v{floor}").AddEndpointFilter(access.FloorFilter);
        client.Map(floor, access);
        server.Map(floor, access);
        cards.Map(floor, access);
        client.MapMeetingPages(app);
        occupancy.Map(floor, access);
        insights.Map(app);
        return app;
    }

    /// <summary>Only the kinds of file the seed writes are served.</summary>
    private static FileExtensionContentTypeProvider MediaTypes()
    {
        var provider = new FileExtensionContentTypeProvider();
        // Without the clear, the provider's large built-in table would let many more extensions
        // through; a file with an unlisted one is not served.
        provider.Mappings.Clear();
        provider.Mappings[".png"] = "image/png";
        provider.Mappings[".jpg"] = "image/jpeg";
        provider.Mappings[".jpeg"] = "image/jpeg";
        provider.Mappings[".mp4"] = "video/mp4";
        return provider;
    }

    /// <summary>
    /// Shared by BackendServer for the reset, the seeding and MediaDirectory, so all of them mean
    /// the same folder.
    /// </summary>
    internal static string StorageRoot(string dataDirectory) => Path.Combine(dataDirectory, StorageLayout.FolderName);
}
