/*
 * Says how a cast's animation is awaited; WaitAllClip is zero, the enum's default.
 */
using Boosters.Data;
using FSM.Runtime.Abstractions;
using Utils;

namespace Units.AI.Data;

public enum AnimationAwait
{
    NoAnimation = -1,
    WaitAllClip = 0,
    WaitUntilEventTrigger = 1,
}
