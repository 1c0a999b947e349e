using System.Text.Json;
using Exhibition.Backend.Api;

namespace Exhibition.Backend.Hosting;

/// <summary>
/// Turns every failure into a JSON error: Kestrel's bad-request errors keep their status, oversized
/// bodies are refused before anything reads them, and an unexpected exception becomes a 500 whose body
/// names no internals (the exception's type and message go to the back end's output instead).
/// </summary>
internal sealed class JsonErrorMiddleware
{
    private readonly RequestDelegate next;
    private readonly long maxBody;
    private readonly Action<string> output;

    public JsonErrorMiddleware(RequestDelegate next, long maxBody, Action<string> output)
    {
        this.next = next;
        this.maxBody = maxBody;
        this.output = output;
    }

    public async Task InvokeAsync(HttpContext context)
    {
        if (context.Request.ContentLength > maxBody)
        {
            await WriteAsync(context, StatusCodes.Status413PayloadTooLarge, ApiErrors.TooLarge).ConfigureAwait(false);
            return;
        }

        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            var status = e.StatusCode is >= 400 and < 500 ? e.StatusCode : StatusCodes.Status400BadRequest;
            await WriteAsync(context, status, ApiErrors.StatusText(status)).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The caller went away; there is nobody to answer.
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            output("Request " + context.Request.Method + " " + context.Request.Path + " failed: " + e.GetType().Name + ": " + e.Message);
            await WriteAsync(context, StatusCodes.Status500InternalServerError, ApiErrors.Internal).ConfigureAwait(false);
        }
    }

    public static async Task WriteAsync(HttpContext context, int status, string message)
    {
        context.Response.Clear();
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.WriteAsync(JsonSerializer.Serialize(new ErrorJson(message)), context.RequestAborted).ConfigureAwait(false);
    }
}
