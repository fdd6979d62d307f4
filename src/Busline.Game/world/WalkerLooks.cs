/*
 * Turns a walker group and an index into a figure's colours, clothes, props and size, using
 * arithmetic alone, with no random numbers or changing state. For picks skin, hair and scale from
 * the index, then either adjusts a copy of the group's ready-made look or, for passengers, hands
 * over to Passenger, which puts a whole outfit together. The palettes are walked by index steps
 * modulo their lengths, so resizing or reordering one changes who wears what.
 */
using Busline.Engine.Rendering;

namespace Busline.Game.world;

/// <summary>The people of the career levels, one kind per group the bus carries or meets.</summary>
public enum WalkerGroup
{
    Passenger,
    Student,
    Prisoner,
    Police,
    ArmyOfficer,
    Foreigner,
    Cricketer,
    Labourer,
    Attendant,
    Washer,
}

/// <summary>
/// How each group is dressed. Groups in uniform look alike with small differences (skin, hair, height);
/// ordinary passengers are dressed from a palette so that no two at a stop look the same.
/// </summary>
public static class WalkerLooks
{
    /// <summary>
    /// The steps of 3 and 1 used on this palette share no factor with its length of 4, so four
    /// successive indices get four different skins.
    /// </summary>
    private static readonly Color[] Skins =
    {
        new(0.93f, 0.78f, 0.66f), new(0.82f, 0.63f, 0.48f), new(0.66f, 0.47f, 0.33f), new(0.45f, 0.31f, 0.21f),
    };

    private static readonly Color[] Hairs =
    {
        new(0.08f, 0.06f, 0.05f), new(0.32f, 0.2f, 0.1f), new(0.78f, 0.62f, 0.35f), new(0.55f, 0.55f, 0.55f),
    };

    /// <summary>
    /// Also colours passengers' hats and every second foreigner's shirt.
    /// </summary>
    private static readonly Color[] Shirts =
    {
        new(0.78f, 0.2f, 0.22f), new(0.22f, 0.5f, 0.82f), new(0.95f, 0.8f, 0.25f), new(0.3f, 0.65f, 0.38f),
        new(0.62f, 0.32f, 0.7f), new(0.95f, 0.55f, 0.3f), new(0.9f, 0.9f, 0.88f), new(0.2f, 0.55f, 0.6f),
    };

    /// <summary>
    /// Five entries against eight shirts: a passenger's shirt and trousers pair comes round again
    /// only after 40 indices.
    /// </summary>
    private static readonly Color[] Trousers =
    {
        new(0.18f, 0.22f, 0.35f), new(0.3f, 0.28f, 0.26f), new(0.6f, 0.55f, 0.42f), new(0.12f, 0.12f, 0.14f),
        new(0.35f, 0.42f, 0.55f),
    };

    /// <summary>The police escort of the prisoners: navy uniform and peaked cap.</summary>
    public static FigureLook Police { get; } = new()
    {
        Shirt = new(0.16f, 0.22f, 0.42f), Trousers = new(0.1f, 0.12f, 0.2f), Shoes = new(0.04f, 0.04f, 0.04f),
        Hat = HatStyle.PeakedCap, HatColor = new(0.1f, 0.13f, 0.25f), Scale = 1.04f,
    };

    /// <summary>The look of the <paramref name="index"/>-th person of a group (the same index gives the same look).</summary>
    public static FigureLook For(WalkerGroup group, int index)
    {
        // A negative index would give a negative remainder and fall outside the arrays; -3 dresses
        // like 3.
        int i = Math.Abs(index);
        var skin = Skins[(i * 3 + 1) % Skins.Length];
        var hair = Hairs[(i * 5 + 2) % Hairs.Length];
        // Runs 0.95, 0.98, 1.01, 1.04 and repeats; only prisoners and cricketers use it.
        float scale = 0.95f + 0.03f * (i % 4);
        // Each "with" makes a changed copy, leaving the shared look as it was for the next caller.
        return group switch
        {
            WalkerGroup.Passenger => Passenger(i),
            WalkerGroup.Student => FigureLook.Student with { Skin = skin, Hair = hair, Scale = 0.88f + 0.03f * (i % 3) },
            WalkerGroup.Prisoner => FigureLook.Prisoner with { Skin = skin, Scale = scale },
            WalkerGroup.Police => Police with { Skin = skin },
            WalkerGroup.ArmyOfficer => FigureLook.ArmyOfficer with { Skin = skin, Scale = 1f + 0.02f * (i % 3) },
            WalkerGroup.Foreigner => i % 2 == 0
                ? FigureLook.Foreigner with { Shirt = Shirts[(i + 5) % Shirts.Length] }
                : FigureLook.Foreigner with
                {
                    Hat = HatStyle.Cap, HatColor = new(0.9f, 0.9f, 0.9f), Hair = new(0.75f, 0.6f, 0.3f),
                    Shirt = new(0.35f, 0.7f, 0.85f), Prop = FigureProp.Backpack, PropColor = new(0.25f, 0.45f, 0.3f),
                },
            WalkerGroup.Cricketer => FigureLook.Cricketer with
            {
                Skin = skin, Prop = i % 2 == 0 ? FigureProp.Bat : FigureProp.None, Scale = scale,
            },
            WalkerGroup.Labourer => FigureLook.Labourer with { Shirt = i % 2 == 0 ? FigureLook.Labourer.Shirt : new(0.95f, 0.5f, 0.1f) },
            WalkerGroup.Attendant => FigureLook.Attendant with { Skin = skin },
            WalkerGroup.Washer => FigureLook.Washer with { Skin = skin },
            _ => new FigureLook(),
        };
    }

    /// <summary>
    /// Expects i already made non-negative by For. Index 3 gets shirt 1, trousers 2, skin 1, hair
    /// 2, short sleeves, a suitcase and scale 1.035. The hat colour lies four places from the shirt
    /// in a palette of eight, so the two never match.
    /// </summary>
    private static FigureLook Passenger(int i)
    {
        var hat = (i % 5) switch { 1 => HatStyle.Cap, 3 => HatStyle.WideBrim, _ => HatStyle.None };
        return new FigureLook
        {
            Shirt = Shirts[(i * 3) % Shirts.Length],
            Trousers = Trousers[(i * 2 + 1) % Trousers.Length],
            Skin = Skins[(i + 2) % Skins.Length],
            Hair = Hairs[(i * 7 + 1) % Hairs.Length],
            ShortSleeves = i % 3 == 0,
            Hat = hat,
            HatColor = Shirts[(i * 3 + 4) % Shirts.Length],
            Prop = (i % 4) switch { 2 => FigureProp.Backpack, 3 => FigureProp.Suitcase, _ => FigureProp.None },
            PropColor = new(0.3f + 0.1f * (i % 3), 0.22f, 0.15f),
            Scale = 0.93f + 0.035f * (i % 4),
        };
    }
}
