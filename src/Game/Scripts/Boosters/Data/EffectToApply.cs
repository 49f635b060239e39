using System.Globalization;
using Boosters.Abstract;
using FSM.Runtime.Core;
using Units.Parameters;
using Utils;

namespace Boosters.Data;

/// <summary>A booster asset with its stack count, as cards and buffs carry it.</summary>
[Serializable]
public struct EffectToApply
{
    public BoosterEffectData effect;
    public float stackCount;
    public string title;

    public readonly string Description => effect?.GetDescription(stackCount) ?? string.Empty;
}
