/*
 * EventSystem calls this once per drag, before OnDrag, on the object chosen for its IDragHandler.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
