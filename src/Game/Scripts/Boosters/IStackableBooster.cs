/*
 * Lets callers read an effect's stacks and shift them by a difference.
 */
using Boosters.Data;
using UI.Effects;
using Units;
using Units.Parameters;
using Utils;

namespace Boosters;

public interface IStackableBooster
{
    float StackCount { get; }

    void ChangeStackCount(float delta);
}
