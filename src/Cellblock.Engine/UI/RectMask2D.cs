using Cellblock.Engine.Core;
namespace Cellblock.Engine.UI;

/// <summary>Clips the graphics below this element to its rectangle (its on-screen bounding box), for drawing and for the pointer.</summary>
public sealed class RectMask2D : Behaviour
{
}
