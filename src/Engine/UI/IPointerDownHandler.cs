/*
 * Lets a component hear of a pointer press through its event data.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
