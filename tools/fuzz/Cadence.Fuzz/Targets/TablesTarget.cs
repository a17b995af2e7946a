using Cadence.Game.Frame.Tables;

namespace Cadence.Fuzz.Targets;

/// <summary>The game's table files: the same bytes are read as every table and indexed, as start-up does.</summary>
internal sealed class TablesTarget : FuzzTarget
{
    public override string Name => "tables";

    public override string Description => "table JSON bytes read by TableReader.Parse as each of the game's tables, then Init";

    public override void Run(ReadOnlySpan<byte> input)
    {
        // Each table on its own, so that a refusal by one does not keep the bytes from the others.
        var refusals = 0;
        refusals += Read<characterExcelData>(input, "character.json");
        refusals += Read<musicExcelData>(input, "music.json");
        refusals += Read<Random_nameExcelData>(input, "Random_name.json");
        refusals += Read<default_languageExcelData>(input, "default_language.json");
        refusals += Read<RandomTextExcelData>(input, "RandomText.json");
        if (refusals == 5)
        {
            throw new TableDataException("fuzz", null, null, "no table reads these bytes");
        }
    }

    public override bool IsRefusal(Exception exception) => exception is TableDataException;

    private static int Read<TTable>(ReadOnlySpan<byte> input, string fileName)
        where TTable : IExcelData, new()
    {
        try
        {
            TableReader.Parse<TTable>(input, fileName).Init();
            return 0;
        }
        catch (TableDataException)
        {
            return 1;
        }
    }
}
