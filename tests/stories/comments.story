# From the home room's explore panel to a post with its comments: the header folds and unfolds, the post is liked
# and bookmarked, a comment is written with a stamp on the avatar's face and shows in the list, then it is changed,
# and a private answer to another writer's comment is written in the mention layout. Posts and comments are
# found by their texts: the panel's order and the seeded comments change as the seeds grow. Two of Sora's posts
# read "Casual day in sneakers."; the day's order decides which comes first, and each carries one comment, by Hana,
# so the answer goes to Hana's comment.
#! after first-start.story
#! window 450x800
timeout 120
wait-scene 05 World
wait-text Welcome to Lumvex
wait-screen MyRoom View
tap-text Next
wait-text Spring outfit event
tap-text Close
wait-text Gift box
wait-still
tap-text OK
wait-still
tap-name Handle
wait-text Got it
tap-text Got it
wait-still
drag-until-text "Casual day in sneakers." 375 250 375 1100 0.3 150
tap-text Casual day in sneakers.
wait-screen Comment View
wait-log Comment View: post
wait-still
shot comment-view.png
drag 375 900 375 1250 0.3
wait-still
shot comment-view-folded.png
drag 375 1150 375 700 0.3
wait-still
tap-name Like
wait-log post/like
wait-still
tap-name Bookmark
wait-log post/add_bookmark
wait-still
tap-name Write
wait-screen Comment Write View
wait-still
tap-name Comment
type Love this look!
wait-still
tap-text Preview
wait-screen Comment Preview
wait-still
tap-name Emoji1
wait-still
tap-name EmojiMode
wait-still
drag 375 900 400 930 0.3
tap-name EmojiOk
wait-still
shot comment-preview.png
tap-name PostComment
wait-log comment/write
wait-log comment/get_count
wait-still
shot comment-written.png
# Folded, the header leaves room for both rows.
drag 375 900 375 1250 0.3
wait-still
tap-name-near Menu "Love this look!"
wait-text Edit comment
wait-still
tap-text Edit comment
wait-screen Comment Modify View
wait-still
tap-name Comment
key backspace
type ! So pretty.
wait-still
tap-text Save changes
wait-log comment/modify
wait-still
tap-name-near Reply Hana
wait-still
tap-name Comment
type Thank you, everyone!
tap-name PrivateToggle
wait-still
tap-text Preview
wait-still
tap-name Emoji3
wait-still
shot comment-preview-mention.png
tap-name PostComment
wait-log comment/write
wait-log comment/get_count
wait-still
quit
