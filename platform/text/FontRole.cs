namespace Rollway.Platform.Text;

/// <summary>The faces the engine looks for, each in a regular and a bold weight.</summary>
internal enum FontRole
{
    Latin,
    Thai,
    Japanese,
    Korean,
    SimplifiedChinese,
    TraditionalChinese,
    LastResort,
}
