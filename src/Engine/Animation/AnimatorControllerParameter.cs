/*
 * Declares one controller parameter: its name, type and per-type defaults, hashed by name for
 * lookup.
 */
namespace Morrowfen.Engine;

[Serializable]
public sealed class AnimatorControllerParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    public int NameHash => Animator.StringToHash(name);
}
