/*
 * Lets a component hear of a pointer release through its event data.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
