using R3;

namespace UI;

/// <summary>An interface component whose object the test level scope injects one by one.</summary>
public interface IUINeedInject
{
    SceneObject InjectObject { get; }
}
