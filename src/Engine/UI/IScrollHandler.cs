/*
 * Lets a component receive scroll input, carried by the pointer event data.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
