using R3;

namespace UI;

/// <summary>Marks <typeparamref name="TP"/> as the parameter record of window <typeparamref name="TW"/>.</summary>
public interface IUiWindowParams<TW, TP>;
