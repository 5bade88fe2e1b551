using System.Reflection;
using System.Reflection.Emit;

namespace Launcher.Tests.GameModule;

/// <summary>What a test game module holds.</summary>
internal enum ModuleShape
{
    /// <summary>GameEntry with a public static OnInitialize() that calls <see cref="ModuleHooks.Initialize"/>.</summary>
    Normal,
    NoGameEntry,
    NoOnInitialize,
    /// <summary>OnInitialize exists but takes an argument, so it is not the entry method.</summary>
    OnInitializeWithArgument,
}

/// <summary>What the test modules' entry method does; set by each test.</summary>
public static class ModuleHooks
{
    public static Action? OnInitialize { get; set; }
    public static int Calls { get; set; }

    public static void Initialize()
    {
        Calls++;
        OnInitialize?.Invoke();
    }

    public static void Reset()
    {
        OnInitialize = null;
        Calls = 0;
    }
}

/// <summary>Builds small code modules in memory, each under a new assembly name (the default load context keeps the first of a name).</summary>
internal static class TestModules
{
    public static byte[] Build(ModuleShape shape)
    {
        var name = new AssemblyName("TestGameModule_" + Guid.NewGuid().ToString("N"));
        var assembly = new PersistedAssemblyBuilder(name, typeof(object).Assembly);
        var module = assembly.DefineDynamicModule(name.Name!);
        var typeName = shape == ModuleShape.NoGameEntry ? "SomethingElse" : "GameEntry";
        var type = module.DefineType(typeName, TypeAttributes.Public | TypeAttributes.Class | TypeAttributes.Abstract | TypeAttributes.Sealed);

        if (shape != ModuleShape.NoOnInitialize)
        {
            var args = shape == ModuleShape.OnInitializeWithArgument ? new[] { typeof(int) } : Type.EmptyTypes;
            var method = type.DefineMethod("OnInitialize", MethodAttributes.Public | MethodAttributes.Static, typeof(void), args);
            var il = method.GetILGenerator();
            il.Emit(OpCodes.Call, typeof(ModuleHooks).GetMethod(nameof(ModuleHooks.Initialize))!);
            il.Emit(OpCodes.Ret);
        }
        else
        {
            var other = type.DefineMethod("Other", MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes);
            other.GetILGenerator().Emit(OpCodes.Ret);
        }
        type.CreateType();

        using var stream = new MemoryStream();
        assembly.Save(stream);
        return stream.ToArray();
    }
}
