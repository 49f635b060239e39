/*
 * Tells listeners of PhysicsWorld.ColliderChanged what happened to the collider they receive.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public enum ColliderChange { Joined, Left, Moved }
