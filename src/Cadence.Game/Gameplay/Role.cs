using Cadence.Engine.Animation;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Game.Gameplay;

/// <summary>The character figure: a node whose child images are the figure's parts, named as their pictures.</summary>
public sealed class Role : Component
{
    /// <summary>The figure's animator.</summary>
    public Animator? anim;

    /// <summary>Dresses the parts in the chosen character's pictures.</summary>
    public void UpdateView() => ChangeView(GameMainManager.Instance.ChooseRoleId);

    /// <summary>Dresses the parts in the pictures of character <paramref name="id"/>.</summary>
    public void ChangeView(int id)
    {
        var common = CommonManager.Instance;
        var children = Node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var part = children[i];
            if (part.GetComponent<Image>() is { } image)
            {
                image.Sprite = common.GetRoleSprite(part.Name, id);
            }
        }
    }

    /// <summary>Plays the figure's state <paramref name="name"/> from its beginning.</summary>
    public void PlayAnim(string name) => anim?.Play(name, 0, 0f);

    // The figure is built before anyone can tell it which character it is, so it asks for itself.
    protected override void Awake() => UpdateView();
}
