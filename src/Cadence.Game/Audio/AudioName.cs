namespace Cadence.Game.Audio;

/// <summary>
/// The sounds the game asks for by name; an item's audio id is the member's name letter for letter.
/// Songs are played by "music" + the song's table id, built as text, never through these members.
/// </summary>
public enum AudioName
{
    music4 = 0,
    music5 = 1,
    music6 = 2,
    music7 = 3,
    music2 = 4,
    music3 = 5,
    music1 = 6,
    music11 = 7,
    music8 = 8,
    music9 = 9,
    music10 = 10,
    music12 = 11,
    BGM = 12,
    rank = 13,
    button = 14,
    countdown = 15,
    succeed = 16,
    fail = 17,
    rankScroll = 18,
    cut = 19,
    character = 20,
    miss = 21,
    calibration = 22,
}
