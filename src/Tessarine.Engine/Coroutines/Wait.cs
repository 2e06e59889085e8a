using System;

namespace Tessarine.Engine;

/// <summary>What a routine waits for before its next step.</summary>
public readonly struct Wait
{
    public enum Kind : byte { NextFrame, Seconds, RealSeconds, Until, While }

    public readonly Kind Type;
    public readonly float Seconds;
    public readonly Func<bool>? Condition;

    private Wait(Kind type, float seconds, Func<bool>? condition)
    {
        Type = type;
        Seconds = seconds;
        Condition = condition;
    }

    /// <summary>Resume in the next frame's routine step.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume once this many seconds of scaled game time have passed.</summary>
    public static Wait ForSeconds(float seconds) => new(Kind.Seconds, seconds, null);

    /// <summary>Resume once this many seconds of real (unscaled) time have passed.</summary>
    public static Wait ForSecondsRealtime(float seconds) => new(Kind.RealSeconds, seconds, null);

    /// <summary>Resume in the first routine step in which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, 0f, condition);

    /// <summary>Resume in the first routine step in which the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new(Kind.While, 0f, condition);
}
