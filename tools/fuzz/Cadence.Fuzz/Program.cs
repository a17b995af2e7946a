using Cadence.Fuzz;
using Cadence.Fuzz.Targets;
using SharpFuzz;

// run TARGET               under afl-fuzz: the persistent loop; alone: one input from standard input
// check TARGET FILE...     what each file does: read, refused (with the reader's error) or a finding
// minimize TARGET IN OUT   a finding cut down to the bytes that still give it
// seeds REPO ASSETS OUT    seed corpora from the shipped files, one folder per target
// list                     the targets
switch (args)
{
    case ["run", var name]:
        {
            // Instrumented code may run only once the fuzzer's coverage map is set up, inside the
            // loop: so the target (whose constructor is game code) is made at the first input.
            Harness? harness = null;
            var buffer = new byte[(1 << 20) + 1];
            Fuzzer.Run(stream =>
            {
                harness ??= new Harness(TargetList.Create(name));
                harness.Execute(buffer.AsSpan(0, Input.ReadInto(stream, buffer)));
            });
            return 0;
        }

    case ["check", var name, .. var files] when files.Length > 0:
        {
            var harness = new Harness(TargetList.Create(name));
            var findings = 0;
            foreach (var file in files)
            {
                var outcome = harness.Classify(File.ReadAllBytes(file));
                findings += outcome.Kind == OutcomeKind.Finding ? 1 : 0;
                var message = outcome.Exception?.Message.ReplaceLineEndings(" ") ?? "";
                Console.WriteLine($"{file}\t{outcome.Kind}\t{outcome.Signature}\t{(message.Length > 300 ? message[..300] + "…" : message)}");
            }

            Scratch.Remove();
            return findings == 0 ? 0 : 1;
        }

    case ["minimize", var name, var input, var output]:
        {
            var harness = new Harness(TargetList.Create(name));
            var smaller = new Minimizer(harness).Minimize(File.ReadAllBytes(input), out var signature);
            File.WriteAllBytes(output, smaller);
            var outcome = harness.Classify(smaller);
            Console.WriteLine($"{smaller.Length}\t{signature}\t{outcome.Exception?.Message.ReplaceLineEndings(" ")}");
            Scratch.Remove();
            return 0;
        }

    case ["seeds", var repository, var assets, var output]:
        new SeedWriter(repository, assets, output).WriteAll();
        Scratch.Remove();
        return 0;

    case ["list"]:
        foreach (var name in TargetList.Names)
        {
            Console.WriteLine($"{name}\t{TargetList.Create(name).Description}");
        }

        return 0;

    default:
        Console.Error.WriteLine("usage: Cadence.Fuzz run TARGET | check TARGET FILE... | minimize TARGET IN OUT | seeds REPOSITORY STREAMING_ASSETS OUT | list");
        return 2;
}
