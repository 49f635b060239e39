/*
 * EventSystem calls this on release if a drag had started, after pointer-up and click.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
