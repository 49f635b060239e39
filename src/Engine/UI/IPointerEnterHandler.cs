/*
 * Lets a component hear that the pointer has entered, through event data.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
