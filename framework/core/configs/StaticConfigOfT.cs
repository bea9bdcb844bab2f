namespace Kolvex;

/// <summary>A settings asset whose file under "Configs/" is named after the class itself.</summary>
public abstract class StaticConfig<T> : StaticConfig<T, T> where T : StaticConfig<T>, new()
{
}
