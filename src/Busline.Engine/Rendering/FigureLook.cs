namespace Busline.Engine.Rendering;

/// <summary>Headwear of a figure.</summary>
public enum HatStyle
{
    None,
    Cap,
    HardHat,
    PeakedCap,
    WideBrim,
}

/// <summary>Something a figure carries.</summary>
public enum FigureProp
{
    None,
    Suitcase,
    Backpack,
    Bat,
    Bucket,
    Spanner,
}

/// <summary>
/// How a walking figure is dressed: the colours of shirt, trousers, skin, shoes and hair, an optional hat and
/// something carried. The presets dress the people of the levels.
/// </summary>
public sealed record FigureLook
{
    public Color Shirt { get; init; } = new(0.25f, 0.45f, 0.75f);
    public Color Trousers { get; init; } = new(0.2f, 0.22f, 0.3f);
    public Color Skin { get; init; } = new(0.78f, 0.6f, 0.45f);
    public Color Shoes { get; init; } = new(0.12f, 0.1f, 0.09f);
    public Color Hair { get; init; } = new(0.1f, 0.08f, 0.06f);
    public HatStyle Hat { get; init; }
    public Color HatColor { get; init; } = new(0.15f, 0.15f, 0.15f);

    /// <summary>Pattern on the shirt (stripes for prisoners); none for plain cloth.</summary>
    public TexturePattern ShirtPattern { get; init; }

    /// <summary>Forearms bare (skin coloured) instead of sleeved.</summary>
    public bool ShortSleeves { get; init; }

    public FigureProp Prop { get; init; }
    public Color PropColor { get; init; } = new(0.45f, 0.3f, 0.18f);

    /// <summary>Overall size (1: about 1.8 m tall).</summary>
    public float Scale { get; init; } = 1f;

    public static FigureLook Student { get; } = new()
    {
        Shirt = new(0.95f, 0.95f, 0.97f), Trousers = new(0.12f, 0.2f, 0.45f), ShortSleeves = true,
        Prop = FigureProp.Backpack, PropColor = new(0.7f, 0.15f, 0.12f), Scale = 0.92f,
    };

    public static FigureLook Prisoner { get; } = new()
    {
        Shirt = new(0.95f, 0.5f, 0.1f), Trousers = new(0.95f, 0.5f, 0.1f), ShirtPattern = TexturePattern.Stripes,
        Hair = new(0.05f, 0.05f, 0.05f),
    };

    public static FigureLook ArmyOfficer { get; } = new()
    {
        Shirt = new(0.33f, 0.38f, 0.22f), Trousers = new(0.3f, 0.34f, 0.2f), Shoes = new(0.05f, 0.05f, 0.05f),
        Hat = HatStyle.PeakedCap, HatColor = new(0.3f, 0.35f, 0.2f),
    };

    public static FigureLook Foreigner { get; } = new()
    {
        Shirt = new(0.9f, 0.75f, 0.35f), Trousers = new(0.75f, 0.68f, 0.55f), Skin = new(0.95f, 0.8f, 0.7f),
        Hair = new(0.85f, 0.7f, 0.4f), ShortSleeves = true, Hat = HatStyle.WideBrim, HatColor = new(0.85f, 0.8f, 0.6f),
        Prop = FigureProp.Suitcase, PropColor = new(0.35f, 0.2f, 0.12f),
    };

    public static FigureLook Cricketer { get; } = new()
    {
        Shirt = new(0.97f, 0.97f, 0.93f), Trousers = new(0.97f, 0.97f, 0.93f), Shoes = new(0.95f, 0.95f, 0.95f),
        Hat = HatStyle.Cap, HatColor = new(0.1f, 0.2f, 0.5f), Prop = FigureProp.Bat, PropColor = new(0.85f, 0.75f, 0.5f),
    };

    public static FigureLook Labourer { get; } = new()
    {
        Shirt = new(0.55f, 0.4f, 0.25f), Trousers = new(0.3f, 0.28f, 0.25f), ShortSleeves = true,
        Hat = HatStyle.HardHat, HatColor = new(0.95f, 0.8f, 0.1f), Skin = new(0.55f, 0.38f, 0.25f),
    };

    /// <summary>Fuel-stop attendant in overalls with a spanner.</summary>
    public static FigureLook Attendant { get; } = new()
    {
        Shirt = new(0.8f, 0.15f, 0.12f), Trousers = new(0.2f, 0.2f, 0.25f), Hat = HatStyle.Cap, HatColor = new(0.8f, 0.15f, 0.12f),
        Prop = FigureProp.Spanner, PropColor = new(0.7f, 0.72f, 0.75f),
    };

    /// <summary>Bus-wash worker with a bucket.</summary>
    public static FigureLook Washer { get; } = new()
    {
        Shirt = new(0.2f, 0.6f, 0.75f), Trousers = new(0.15f, 0.3f, 0.45f), ShortSleeves = true,
        Prop = FigureProp.Bucket, PropColor = new(0.2f, 0.4f, 0.85f),
    };
}
