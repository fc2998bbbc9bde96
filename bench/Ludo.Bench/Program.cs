// Prints one fixed word and ends, without measuring anything.
Console.WriteLine("bench");
