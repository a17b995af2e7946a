using System.Xml.Linq;
using Cadence.Architecture.Tests.Rules;

namespace Cadence.Architecture.Tests;

/// <summary>The rules the compiled code keeps, checked against every assembly the solution builds.</summary>
public sealed class ArchitectureTests
{
    // One rule a line; a breach lists every offending type with the type it uses. A scope is a
    // namespace (a string: it and every namespace inside it) or Scope.Assembly(name), e.g.
    //     new MustNotReference("Cadence.Game.Frame", "Cadence.Game.Menus", "Cadence.Game.Gameplay"),
    private static readonly IArchitectureRule[] s_rules =
    [
        new NamespacesFormNoCycle("Cadence.Engine"),
        new OnlyTheseReference("Raylib-cs", "Cadence.Engine.Raylib", "Cadence.Engine.Raylib.Tests"),
        new MustNotReference(Scope.Assembly("Cadence.Game"), Scope.Assembly("cadence"), Scope.Assembly("cadence-content")),

        // The game's kernel knows nothing above it: no start-up wiring, no screen, no service.
        new MustNotReference("Cadence.Game.Frame", "Cadence.Game.Startup", "Cadence.Game.Menus", "Cadence.Game.Gameplay", "Cadence.Game.Sdk", "Cadence.Game.Audio"),

        // The assets sit below the kernel.
        new MustNotReference("Cadence.Game.Assets", "Cadence.Game.Frame", "Cadence.Game.Startup", "Cadence.Game.Menus", "Cadence.Game.Gameplay", "Cadence.Game.Sdk", "Cadence.Game.Audio"),
        new MustNotReference("ResourceFramework", "Cadence.Game.Frame", "Cadence.Game.Startup", "Cadence.Game.Menus", "Cadence.Game.Gameplay", "Cadence.Game.Sdk", "Cadence.Game.Audio"),

        // The game's namespaces depend one way, from the context at the bottom to the start-up wiring at the top.
        new NamespacesFormNoCycle("Cadence.Game"),

        // Only the start-up wiring knows the start-up wiring.
        new MustNotReference(Scope.Assembly("Cadence.Game"), "Cadence.Game.Startup"),

        // The services know no screen.
        new MustNotReference("Cadence.Game.Sdk", "Cadence.Game.Menus", "Cadence.Game.Gameplay", "Cadence.Game.Audio"),
        new MustNotReference("Cadence.Game.Audio", "Cadence.Game.Menus", "Cadence.Game.Gameplay", "Cadence.Game.Sdk"),

        // The menus open the level; the level opens the song list by name.
        new MustNotReference("Cadence.Game.Gameplay", "Cadence.Game.Menus"),

        // The level's rules are plain code: no engine, nothing of the game around them.
        new MustNotReference("Cadence.Game.Gameplay.Level", Scope.Assembly("Cadence.Engine"), "Cadence.Game.Frame", "Cadence.Game.Assets", "Cadence.Game.Startup", "Cadence.Game.Sdk", "Cadence.Game.Audio"),
    ];

    public static TheoryData<string> Rules => [.. s_rules.Select(rule => rule.Description)];

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_compiled_code_keeps_the_rule(string description)
    {
        var rule = s_rules.Single(candidate => candidate.Description == description);

        var breaches = rule.Check(CheckedAssemblies.Graph);

        Assert.True(breaches.Count == 0, $"Broken: {description}{Environment.NewLine}{string.Join(Environment.NewLine, breaches)}");
    }

    [Fact]
    public void Every_project_of_the_solution_but_this_one_is_read()
    {
        var root = Path.GetDirectoryName(CheckedAssemblies.Solution)!;
        var inSolution = XDocument.Load(CheckedAssemblies.Solution)
            .Descendants("Project")
            .Select(project => Path.GetFullPath(Path.Combine(root, (string)project.Attribute("Path")!)))
            .Where(path => Path.GetFileNameWithoutExtension(path) != typeof(ArchitectureTests).Assembly.GetName().Name);

        Assert.Equal(inSolution.Order(StringComparer.Ordinal), CheckedAssemblies.Projects.Keys.Order(StringComparer.Ordinal));
        Assert.All(CheckedAssemblies.Projects.Values, path => Assert.True(File.Exists(path), $"{path} was not built"));
    }
}
