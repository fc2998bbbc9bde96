namespace Zorvik;

/// <summary>What an avatar shows: a person's face or an animal's, with colours, eyes and one accessory.</summary>
public sealed record AvatarLook
{
    public string name { get; init; } = "";
    public AvatarKind kind { get; init; }
    /// <summary>Background colour of the round badge.</summary>
    public string background { get; init; } = "#8EC5FC";
    /// <summary>Skin tone, or the fur or feather colour of an animal.</summary>
    public string skin { get; init; } = "#F1C27D";
    public HairStyle hair { get; init; }
    public string hairColor { get; init; } = "#3B2A20";
    public EyeStyle eyes { get; init; }
    public AvatarAccessory accessory { get; init; }
    /// <summary>Colour of the clothes and the accessory.</summary>
    public string accent { get; init; } = "#E5413B";
}

public enum AvatarKind
{
    Person,
    Cat,
    Bear,
    Fox,
    Panda,
    Rabbit,
    Owl,
    Frog,
    Dog,
    Penguin,
    Lion,
    Mouse,
    Pig,
}

public enum HairStyle
{
    None,
    Short,
    Long,
    Bob,
    Curly,
    Spiky,
    Bun,
    Mohawk,
}

public enum EyeStyle
{
    Round,
    Happy,
    Wink,
    Sleepy,
}

public enum AvatarAccessory
{
    None,
    Glasses,
    Sunglasses,
    Cap,
    Bow,
    Headphones,
    Beard,
    Moustache,
    Earrings,
    Crown,
    Flower,
    Freckles,
}
