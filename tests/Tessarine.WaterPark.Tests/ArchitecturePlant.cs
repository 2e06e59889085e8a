using Tessarine.Debug;

// A test-only type in the interface's namespace, using the testers' menu a layer above: the layering check
// must report it.
namespace Tessarine.Interface;

internal sealed class PlantedBackEdge
{
    public static bool IsOpen(DebugMenu? menu) => menu != null;
}
