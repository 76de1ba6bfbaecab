namespace Rollway.Platform.Text;

/// <summary>The faces the engine ships, each in a regular and a bold weight.</summary>
internal enum FontRole
{
    Latin,
    Thai,
    Japanese,
    Korean,
    SimplifiedChinese,
    TraditionalChinese,
}
