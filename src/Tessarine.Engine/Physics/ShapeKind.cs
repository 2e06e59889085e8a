/*
 * Selects which fields of a WorldShape hold meaningful data for readers.
 */
namespace Tessarine.Engine;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}
