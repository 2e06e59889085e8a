using System;

namespace Tessarine.Platform;

/// <summary>A content or data value the game cannot start with; the message names the file, the key and the problem.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}
