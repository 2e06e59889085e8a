namespace Tessarine.Engine;

/// <summary>What an animator parameter holds.</summary>
public enum AnimatorParameterKind
{
    Float,
    Bool,

    /// <summary>A flag that stays set until whoever reads it consumes it (or it is reset).</summary>
    Trigger,
}
