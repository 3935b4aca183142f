-- Registrations per platform for the console's Players page; rows from before it count as platform 0.
ALTER TABLE users ADD COLUMN platform INTEGER NOT NULL DEFAULT 0;
CREATE INDEX users_by_created ON users (created_at);
