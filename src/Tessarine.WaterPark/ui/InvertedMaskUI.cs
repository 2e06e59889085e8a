using System.Runtime.CompilerServices;
using Tessarine.Engine;

namespace Tessarine.Interface;

/// <summary>An image drawn only outside the area an enclosing mask marks (stencil comparison "not equal").</summary>
public sealed class InvertedMaskUI : Image
{
    // one copy per base material, without keeping materials alive on our account
    private static readonly ConditionalWeakTable<UIMaterial, UIMaterial> copies = new();

    public override UIMaterial GetModifiedMaterial(UIMaterial baseMaterial)
    {
        return copies.GetValue(baseMaterial, static m =>
        {
            var copy = m.Copy();
            copy.SetInt("_StencilComp", 6);
            return copy;
        });
    }
}
