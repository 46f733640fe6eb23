namespace Vantrel.Server.Hosting;

/// <summary>Why the server could not start, in one line for the operator.</summary>
internal sealed class ServerStartException(string message, Exception? inner = null) : Exception(message, inner);
