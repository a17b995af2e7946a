/*
 * Checks that AssetPath's helpers put an id into their paths as plain digits without padding: 3
 * gives Role3 and 0 gives font_0. Folder and extension depend on the helper.
 */
using Cadence.Game.Assets;

namespace Cadence.Game.Tests.Assets;

public sealed class AssetPathTests
{
    [Fact]
    public void The_helpers_fill_the_id_into_their_path()
    {
        Assert.Equal("Assets/DadevArov/Prefabs/Game/AttackItemRole3.prefab", AssetPath.GetAttackItem(3));
        Assert.Equal("Assets/DadevArov/Prefabs/Game/AttackNotItemRole12.prefab", AssetPath.GetNotAttackItem(12));
        Assert.Equal("Assets/DadevArov/UI/Game/font_0.png", AssetPath.GetFlyWordSprite(0));
        Assert.Equal("Assets/DadevArov/Sound/music1001.asset", AssetPath.GetMusicPath(1001));
    }
}
