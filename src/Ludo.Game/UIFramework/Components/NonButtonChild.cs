using Ludo.Engine.Nodes;

namespace ZorvikUiFramework;

/// <summary>Marks an image inside a button that the button's enabled and disabled looks leave alone.</summary>
public sealed class NonButtonChild : Component
{
}
