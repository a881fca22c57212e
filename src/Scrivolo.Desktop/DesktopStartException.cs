namespace Scrivolo.Desktop;

/// <summary>A known reason the game cannot start (no display, no content...): reported as its message alone, one
/// line, without a stack trace.</summary>
public sealed class DesktopStartException(string message) : Exception(message);
