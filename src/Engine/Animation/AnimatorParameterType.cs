/*
 * Names the parameter kinds; only Float can drive a state's speed.
 */
namespace Morrowfen.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
