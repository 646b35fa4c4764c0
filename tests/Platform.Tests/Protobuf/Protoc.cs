using System.Diagnostics;

namespace Platform.Tests.Protobuf;

/// <summary>Compiles schema text with the reference compiler, <c>protoc</c>, into a descriptor set.</summary>
static class Protoc
{
    public static byte[] Compile(string source) =>
        Run(source, output => ["--descriptor_set_out=" + output], input: null, fromFile: true);

    /// <summary>The reference encoding of a message given in the text format.</summary>
    public static byte[] Encode(string source, string type, string text) =>
        Run(source, _ => ["--encode=" + type], text, fromFile: false);

    static byte[] Run(string source, Func<string, string[]> arguments, string? input, bool fromFile)
    {
        var folder = Directory.CreateTempSubdirectory("pb-protoc-");
        try
        {
            File.WriteAllText(Path.Combine(folder.FullName, "schema.proto"), source);
            var output = Path.Combine(folder.FullName, "schema.pb");
            var start = new ProcessStartInfo("protoc")
            {
                RedirectStandardError = true,
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                WorkingDirectory = folder.FullName,
            };
            foreach (var argument in arguments(output)) start.ArgumentList.Add(argument);
            start.ArgumentList.Add("--proto_path=" + folder.FullName);
            start.ArgumentList.Add("schema.proto");
            using var process = Process.Start(start) ?? throw new InvalidOperationException("protoc did not start");
            process.StandardInput.Write(input ?? "");
            process.StandardInput.Close();
            using var stdout = new MemoryStream();
            var copy = process.StandardOutput.BaseStream.CopyToAsync(stdout);
            var errors = process.StandardError.ReadToEnd();
            copy.Wait();
            process.WaitForExit();
            if (process.ExitCode != 0) throw new InvalidOperationException($"protoc failed: {errors}");
            return fromFile ? File.ReadAllBytes(output) : stdout.ToArray();
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>As some other compilers write it: a default value on every field that carries options.</summary>
    public static byte[] WithDefaultOnOptionedFields(byte[] set, string defaultValue)
    {
        var parsed = Google.Protobuf.Reflection.FileDescriptorSet.Parser.ParseFrom(set);
        foreach (var file in parsed.File)
        foreach (var message in file.MessageType)
        foreach (var field in message.Field)
            if (field.Options is not null) field.DefaultValue = defaultValue;
        return Google.Protobuf.MessageExtensions.ToByteArray(parsed);
    }
}
