namespace Flagfall.Engine;

/// <summary>Thrown while reading a store file that is not one we could have written; the message says what is wrong.</summary>
internal sealed class StoreFormatException(string message) : Exception(message);
