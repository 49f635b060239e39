using FSM.Runtime.Abstractions;

namespace FSM.Runtime.Core;

/// <summary>Builds machines for owners of type <typeparamref name="T"/> through the game's resolver.</summary>
public class FSMFactory<T>
{
    private readonly IFSMStateResolver<T> _fsmStateResolver;

    public FSMFactory(IFSMStateResolver<T> fsmStateResolver)
    {
        _fsmStateResolver = fsmStateResolver;
    }

    public FSM Create(T owner, IFSMDataObject data) => new(FSMEntryPointResolver<T>.Resolve(owner, data, _fsmStateResolver));
}
