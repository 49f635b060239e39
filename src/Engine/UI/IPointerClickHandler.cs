/*
 * Lets a component receive pointer clicks, with the details in the event data.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
