namespace Brindle;
