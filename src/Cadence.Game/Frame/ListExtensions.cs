using Cadence.Engine;
using Cadence.Engine.Mathematics;

namespace Cadence.Game.Frame;

public static class ListExtensions
{
    /// <summary>
    /// A new list with the elements in random order, drawn from a freshly seeded random source. The
    /// input list is emptied.
    /// </summary>
    public static List<T> ShuffleList<T>(this List<T> inputList)
    {
        ArgumentNullException.ThrowIfNull(inputList);
        var random = new RandomSource(EngineRandom.NextSeed());
        var result = new List<T>(inputList.Count);
        while (inputList.Count > 0)
        {
            var index = random.Range(0, inputList.Count);
            result.Add(inputList[index]);
            inputList.RemoveAt(index);
        }

        return result;
    }
}
