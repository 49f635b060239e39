/*
 * Adds no members of its own: the type only tells gold apart from other resources.
 */
using ConfigsManagement;

namespace Data.GameResources;

public class GoldResource : GameResourceBase;
