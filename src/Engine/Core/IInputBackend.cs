/*
 * Contract for filling the caller's InputFrame, which InputState.Poll reads back.
 */
using System.Numerics;

namespace Morrowfen.Engine;

public interface IInputBackend
{
    void Poll(InputFrame frame);
}
