/*
 * Lets a component hear that the pointer has left, through event data.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
