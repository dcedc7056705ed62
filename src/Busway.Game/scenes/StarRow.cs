using System.Numerics;
using Busway.Engine;
using Busway.Game.Mastery;
using static Busway.Game.Scenes.UiKit;

namespace Busway.Game.Scenes;

/// <summary>A row of a level's three stars, as the complete panel and the level list show them.</summary>
public static class StarRow
{
    public static readonly Rgba Earned = Palette.Title;
    public static readonly Rgba Unearned = new(70, 76, 92);

    /// <summary>Three star images side by side, centred on <paramref name="position"/>, all unearned.</summary>
    public static ImageWidget[] Build(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, float gap)
    {
        var row = parent.AddChild(new SceneObject(name));
        row.Add(new ImageWidget { Color = Rgba.Clear, BlocksPointer = false })
            .Place(anchor, position, new Vector2(StarThresholds.Most * size + (StarThresholds.Most - 1) * gap, size));
        var stars = new ImageWidget[StarThresholds.Most];
        for (int i = 0; i < stars.Length; i++)
        {
            float x = (i - (stars.Length - 1) / 2f) * (size + gap);
            stars[i] = row.AddChild(new SceneObject($"Star {i + 1}"))
                .Add(new ImageWidget { Color = Rgba.Clear, Icon = Icon.Star, IconColor = Unearned, BlocksPointer = false });
            stars[i].Place(Center, new Vector2(x, 0), new Vector2(size, size));
        }
        return stars;
    }

    /// <summary>Lights the first <paramref name="count"/> stars.</summary>
    public static void Show(ImageWidget[] stars, int count)
    {
        for (int i = 0; i < stars.Length; i++) stars[i].IconColor = i < count ? Earned : Unearned;
    }
}
