/*
 * Makes an object eligible as drag target at press; called while the dragging pointer moves.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public interface IDragHandler { void OnDrag(PointerEventData eventData); }
