using System.Collections.Generic;
using System.Globalization;

namespace Tessarine.Engine;

/// <summary>Gathers many problems of one kind into one log line: how many, and the first few.</summary>
public sealed class WarningSummary
{
    private const int Shown = 3;
    private readonly List<string> first = new(Shown);

    /// <summary>Problems added so far.</summary>
    public int Count { get; private set; }

    public void Add(string detail)
    {
        Count++;
        if (first.Count < Shown) first.Add(detail);
    }

    /// <summary>The first few details, then how many more there were.</summary>
    public string Details
    {
        get
        {
            var text = string.Join("; ", first);
            return Count > first.Count ? text + "; and " + (Count - first.Count).ToString(CultureInfo.InvariantCulture) + " more" : text;
        }
    }

    /// <summary>Writes one warning, <paramref name="what"/> then the details in brackets, if anything was added.</summary>
    public void Report(Log log, string what)
    {
        if (Count > 0) log.Warning(what + " (" + Details + ")");
    }
}
