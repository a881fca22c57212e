namespace Scrivolo.Desktop;

/// <summary>A command line the program does not understand; the message is shown to the player as it is.</summary>
public sealed class DesktopOptionsException(string message) : Exception(message);
