using Quorvane.Content;

namespace Quorvane.Tests.Support;

/// <summary>The index of every colour theme, for theories that must hold in each.</summary>
public static class EveryTheme
{
    public static TheoryData<int> Indexes()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < ThemeBook.Create().Length; i++)
        {
            data.Add(i);
        }

        return data;
    }
}
