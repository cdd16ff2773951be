using System.Net;
using Microsoft.AspNetCore.Connections;

namespace BatoArena.Leaderboard.Server;

/// <summary>
/// Requests the web server refuses before the service sees them (a malformed request line or header, headers too
/// large, an unknown HTTP version) get a line in the request log like any other refusal: the status, the kind of fault
/// and the client address, never the request's bytes. The web server reports them on a logging category of its own;
/// this provider listens there alone, and a connection middleware tells it whose connection it is.
/// </summary>
public sealed partial class WebServerRefusals : ILoggerProvider
{
    public const string Category = "Microsoft.AspNetCore.Server.Kestrel.BadRequests";

    private readonly AsyncLocal<EndPoint?> client = new();

    /// <summary>Where the lines go, once the application is built.</summary>
    public ILogger? Log { get; set; }

    /// <summary>The connection middleware: every request of the connection runs with its client's address at hand.</summary>
    public Func<ConnectionDelegate, ConnectionDelegate> Middleware => next => connection =>
    {
        client.Value = connection.RemoteEndPoint;
        return next(connection);
    };

    public ILogger CreateLogger(string categoryName) => categoryName == Category ? new Listener(this) : NoLog.Instance;

    public void Dispose() { }

    private void Refused(Exception? exception)
    {
        if (Log is null || exception is not BadHttpRequestException bad) return;
        // The text before a colon names the fault; what follows may quote the request itself.
        var message = bad.Message;
        int colon = message.IndexOf(':');
        var fault = (colon >= 0 ? message[..colon] : message).Trim().TrimEnd('.');
        var address = client.Value switch
        {
            IPEndPoint ip => (ip.Address.IsIPv4MappedToIPv6 ? ip.Address.MapToIPv4() : ip.Address).ToString(),
            { } other => other.ToString()!,
            null => "-",
        };
        RefusedByWebServer(Log, bad.StatusCode, fault, address);
    }

    [LoggerMessage(EventId = 2, Level = LogLevel.Information, Message = "Request refused by the web server: {Status} ({Fault}) for {Client}")]
    private static partial void RefusedByWebServer(ILogger log, int status, string fault, string client);

    private sealed class Listener(WebServerRefusals owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => owner.Log is not null;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Refused(exception);
    }

    private sealed class NoLog : ILogger
    {
        public static readonly NoLog Instance = new();
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => false;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) { }
    }
}
