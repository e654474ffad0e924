namespace Engine.Container;

/// <summary>A factory bound in a context: makes a <typeparamref name="TResult"/> from one argument.</summary>
public interface IFactory<in TParam, out TResult>
{
    TResult Create(TParam param);
}
