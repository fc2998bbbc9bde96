Console.WriteLine("Ludo: the desktop window is not built yet.");
