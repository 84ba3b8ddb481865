using Cellblock.Engine.Core;
namespace Cellblock.Engine.UI;

/// <summary>Fades and locks a whole panel: its alpha multiplies every graphic below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float alpha = 1f;
    /// <summary>Off: widgets below ignore clicks and focus.</summary>
    public bool interactable = true;
    /// <summary>Off: graphics below let the pointer through.</summary>
    public bool blocksRaycasts = true;
}
