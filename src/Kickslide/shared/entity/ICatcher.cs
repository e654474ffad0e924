/*
 * Gives an entity a catching role, with one parameterless callback that reports nothing back.
 */
using Serialization;

namespace Game.Enity;

[SerializableCharacteristic("Catcher")]
public interface ICatcher
{
    void OnCatch();
}
