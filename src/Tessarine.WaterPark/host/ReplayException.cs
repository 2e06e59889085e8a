using System;

namespace Tessarine.Host;

/// <summary>A replay that cannot be played (damaged, of another format or version, or from another save); the message says why.</summary>
public sealed class ReplayException(string message) : Exception(message);
