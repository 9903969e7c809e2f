/*
 * Turns the raw bytes of a method body into a list of opcodes with their operands. The static
 * constructor fills two lookup tables from the fields of OpCodes, and Decode walks the bytes with
 * them, using the operand type to know how far to step. A wrong step would make it read operand
 * bytes as opcodes from there on.
 */
using System.Reflection.Emit;

namespace KickDuel.Game.Tests.Architecture;

/// <summary>A method body's instructions with their operands (tokens, indexes), enough to follow what the code names.</summary>
internal static class ILReader
{
    private static readonly OpCode[] s_oneByte = new OpCode[256];
    private static readonly OpCode[] s_twoByte = new OpCode[256];

    static ILReader()
    {
        foreach (var f in typeof(OpCodes).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            // Value is a signed short, so the cast keeps two-byte codes positive; ceq, 0xFE01, is
            // stored at index 1 of the second table.
            var v = (ushort)op.Value;
            if (op.Size == 1)
            {
                s_oneByte[v] = op;
            }
            else
            {
                s_twoByte[v & 0xFF] = op;
            }
        }
    }

    internal readonly record struct Instruction(OpCode Op, int Operand);

    public static List<Instruction> Decode(byte[] il)
    {
        var code = new List<Instruction>();
        var p = 0;
        while (p < il.Length)
        {
            // 0xFE announces a two-byte opcode, whose second byte is the index.
            var op = il[p] == 0xFE ? s_twoByte[il[++p]] : s_oneByte[il[p]];
            p++;
            var operand = 0;
            switch (op.OperandType)
            {
                case OperandType.InlineNone:
                    break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar:
                    // Read as an unsigned byte, so a short branch of -2 comes out as 254.
                    operand = il[p];
                    p += 1;
                    break;
                case OperandType.InlineVar:
                    operand = BitConverter.ToUInt16(il, p);
                    p += 2;
                    break;
                // Eight bytes do not fit the int operand, so they are skipped and it stays 0.
                case OperandType.InlineI8 or OperandType.InlineR:
                    p += 8;
                    break;
                case OperandType.InlineSwitch:
                    // A switch holds a count and then that many four-byte targets: with 3 targets,
                    // 4 + 12 = 16 bytes are skipped.
                    p += 4 + (4 * BitConverter.ToInt32(il, p));
                    break;
                default:
                    // The remaining kinds take four bytes, such as metadata tokens, long branches
                    // and int constants; a float arrives as its raw bits.
                    operand = BitConverter.ToInt32(il, p);
                    p += 4;
                    break;
            }

            // Nops are left out, so positions in the list are not byte offsets.
            if (op != OpCodes.Nop)
            {
                code.Add(new Instruction(op, operand));
            }
        }

        return code;
    }
}
