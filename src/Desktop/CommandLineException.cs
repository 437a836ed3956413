namespace Sideways.Desktop;

/// <summary>A command line that cannot be run; the message says what is wrong for the person who typed it.</summary>
public sealed class CommandLineException : Exception
{
    public CommandLineException(string message) : base(message)
    {
    }
}
