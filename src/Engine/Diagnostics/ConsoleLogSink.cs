/*
 * Prints log lines on the console: the string overload picks stream and tag by level, and the span
 * overload passes it every level but Info.
 */
namespace MeadowDash.Engine;

/// <summary>Writes info lines to stdout and warnings/errors to stderr, marked.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Error:
                Console.Error.WriteLine("ERROR " + message);
                break;
            case LogLevel.Warning:
                Console.Error.WriteLine("WARN  " + message);
                break;
            default:
                Console.Out.WriteLine(message);
                break;
        }
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        // Info lines carry no tag, so they can be written straight from the characters without
        // building a string.
        if (level != LogLevel.Info)
        {
            Write(level, message.ToString());
            return;
        }
        Console.Out.WriteLine(message);
    }
}
