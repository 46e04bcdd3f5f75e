namespace Hopscape.Engine.Tmx;

/// <summary>A map that cannot be read or built. The message names the file, the element and the line when known.</summary>
public sealed class TmxException : Exception
{
    public TmxException(string file, string? element, int line, string problem, Exception? inner = null)
        : base(Compose(file, element, line, problem), inner)
    {
        File = file;
        Element = element;
        Line = line;
        Problem = problem;
    }

    /// <summary>The map or tileset file the fault is in (the map document's name for the map itself).</summary>
    public string File { get; }
    /// <summary>The element at fault, such as "&lt;layer name=\"ground\"&gt;", or null.</summary>
    public string? Element { get; }
    /// <summary>1-based line, or 0 when the parser does not know it.</summary>
    public int Line { get; }
    public string Problem { get; }

    private static string Compose(string file, string? element, int line, string problem)
    {
        var s = $"map error in \"{file}\"";
        if (line > 0) s += $", line {line}";
        if (element != null) s += $", {element}";
        return s + ": " + problem;
    }
}
