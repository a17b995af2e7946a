using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Cadence.Architecture.Tests.Reading;

/// <summary>
/// Walks a method body's instruction stream and yields the metadata tokens its instructions carry (types,
/// fields, methods, member references, method instantiations, call-site signatures). Every operand is
/// stepped over by its declared size, so a token is never read out of the middle of another operand.
/// </summary>
internal static class InstructionTokens
{
    // Operand kinds by opcode, taken from the framework's own opcode list: one table for the one-byte
    // opcodes and one for those after the 0xFE prefix.
    private static readonly OperandType?[] s_oneByte = new OperandType?[256];
    private static readonly OperandType?[] s_twoByte = new OperandType?[256];

    static InstructionTokens()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is not OpCode code)
            {
                continue;
            }

            var value = (ushort)code.Value;
            if (code.Size == 1)
            {
                s_oneByte[value] = code.OperandType;
            }
            else
            {
                s_twoByte[value & 0xFF] = code.OperandType;
            }
        }
    }

    public static IEnumerable<EntityHandle> Of(MethodBodyBlock body)
    {
        var il = body.GetILReader();
        var tokens = new List<EntityHandle>();
        while (il.RemainingBytes > 0)
        {
            var offset = il.Offset;
            var first = il.ReadByte();
            var operand = first == 0xFE ? s_twoByte[il.ReadByte()] : s_oneByte[first];
            switch (operand)
            {
                case null:
                    throw new BadImageFormatException($"Unknown opcode at IL offset {offset}.");
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    il.Offset += 1;
                    break;
                case OperandType.InlineVar:
                    il.Offset += 2;
                    break;
                case OperandType.InlineBrTarget or OperandType.InlineI or OperandType.ShortInlineR or OperandType.InlineString:
                    il.Offset += 4;
                    break;
                case OperandType.InlineI8 or OperandType.InlineR:
                    il.Offset += 8;
                    break;
                case OperandType.InlineSwitch:
                    var targets = il.ReadInt32();
                    il.Offset += 4 * targets;
                    break;
                case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok
                    or OperandType.InlineType or OperandType.InlineSig:
                    tokens.Add(MetadataTokens.EntityHandle(il.ReadInt32()));
                    break;
                default:
                    throw new BadImageFormatException($"Opcode at IL offset {offset} has an operand kind this reader does not know: {operand}.");
            }
        }

        return tokens;
    }
}
