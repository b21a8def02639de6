namespace Kavro.Server.Infrastructure;

/// <summary>The data folder cannot hold the database: the server does not start, and says which folder and why.</summary>
public sealed class DataFolderException(string message, Exception inner) : InvalidOperationException(message, inner);
