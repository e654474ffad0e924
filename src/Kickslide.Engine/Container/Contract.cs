namespace Engine.Container;

/// <summary>What a binding answers to: the class, every interface it implements, or both.</summary>
public enum Contract
{
    Self,
    Interfaces,
    InterfacesAndSelf,
}
