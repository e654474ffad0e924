using Game.Enity;
using Serialization;

namespace Game.Entity;

[SerializableType(SerializableEntityType.Score)]
public class CoinController : BaseGameEntityController, ICollectable
{
    public float _value = 1f;

    public float Value
    {
        get => _value;
        set => _value = value;
    }
}
