using Engine.Core;

namespace Utilities;

public static class LayerUtility
{
    /// <summary>True when the object's layer is in the mask: (mask AND (1 &lt;&lt; layer)) != 0.</summary>
    public static bool IsInLayerMask(GameObject obj, LayerMask layerMask) => (layerMask.Value & (1 << obj.Layer)) != 0;
}
