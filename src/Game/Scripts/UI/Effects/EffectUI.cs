using System.Globalization;
using Boosters;
using Data;
using Level;
using UI.Cards;
using Utils;

namespace UI.Effects;

/// <summary>A view of one effect record.</summary>
public abstract class EffectUI<T> : Behaviour
{
    public abstract void SetUp(T data);
}
