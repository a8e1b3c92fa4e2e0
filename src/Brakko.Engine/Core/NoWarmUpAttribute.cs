namespace Brakko.Engine;

/// <summary>Marks a class that play never runs (network transfers, developer tools, test doubles). A host that
/// compiles the game's code ahead leaves it out: compiling it would load the libraries it uses for nothing. It is
/// still compiled, as any code is, if it is ever called.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class NoWarmUpAttribute : Attribute
{
}
