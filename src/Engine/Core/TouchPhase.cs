/*
 * Names the stage of a finger's contact, carried by each Touch.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }
