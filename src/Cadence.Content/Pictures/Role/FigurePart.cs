using Cadence.Content.Drawing;

namespace Cadence.Content.Pictures.Role;

/// <summary>
/// One part of a character's figure, in Role{id}/{part}.png. The figure layout names its child
/// images after the parts, and the game swaps their pictures for the chosen character's.
/// </summary>
internal sealed class FigurePart : Picture
{
    /// <summary>The parts, back to front as the figure layout stacks them, with their sizes.</summary>
    public static readonly (string Name, int Width, int Height)[] Parts =
    [
        ("legBack", 84, 170),
        ("armBack", 72, 180),
        ("body", 200, 240),
        ("legFront", 84, 170),
        ("head", 240, 240),
        ("prop", 220, 220),
        ("armFront", 72, 180),
    ];

    private readonly CharacterLook _look;
    private readonly string _part;

    public FigurePart(CharacterLook look, (string Name, int Width, int Height) part)
        : base(AssetFolders.Role(look.Id) + part.Name + ".png", part.Width, part.Height)
    {
        _look = look;
        _part = part.Name;
    }

    public static IEnumerable<Picture> Every()
    {
        foreach (var look in CharacterLook.All)
        {
            foreach (var part in Parts)
            {
                yield return new FigurePart(look, part);
            }
        }
    }

    public override void Draw(Painter painter, ArtContext context)
    {
        switch (_part)
        {
            case "head":
                HeadArt.Draw(painter, _look, Mood.Happy);
                break;
            case "body":
                BodyArt.Body(painter, _look);
                break;
            case "armFront":
            case "armBack":
                BodyArt.Arm(painter, _look, front: _part == "armFront");
                break;
            case "legFront":
            case "legBack":
                BodyArt.Leg(painter, _look, front: _part == "legFront");
                break;
            default:
                PropArt.Draw(painter, _look);
                break;
        }
    }
}
